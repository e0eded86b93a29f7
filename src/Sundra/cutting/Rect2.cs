/*
 * Keeps a lowest corner plus a size, with y + height taken as the top, and tests points against
 * it.
 */
using System.Numerics;

namespace Sundra.Cutting;

/// <summary>Axis-aligned rectangle, half-open: the far edges are not inside.</summary>
public struct Rect2
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect2(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// From x = 0 with width 2, p.X = 0 is in and 2 is out; a zero or negative size contains
    /// nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p)
    {
        float right = x + width;
        float top = y + height;
        return p.X >= x && p.X < right && p.Y >= y && p.Y < top;
    }

    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {width}, {height})");
}
