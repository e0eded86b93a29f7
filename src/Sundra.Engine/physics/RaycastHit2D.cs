/*
 * Carries the result of a 2D ray query by value.
 */
using System.Numerics;

namespace Sundra.Engine.Physics;

public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, float distance);
