/*
 * Describes a box in local space: full size, centred on offset.
 */
using System.Numerics;

namespace Sundra.Platform;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
}
