/*
 * Holds a 2D ray's hit; the default value has no collider.
 */
using System.Numerics;

namespace Sundra.Engine.Physics;

public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance);
