/*
 * Describes a circle in local space, centred on offset, plus bounce and friction values.
 */
using System.Numerics;

namespace Sundra.Platform;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    public Vector2 offset;
    public float bounciness;
    public float friction = 0.4f;
}
