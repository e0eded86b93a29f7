/*
 * Carries a 2D query's result; its default has a null collider.
 */
using System.Numerics;

namespace Sundra.Platform;

public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, float distance);
