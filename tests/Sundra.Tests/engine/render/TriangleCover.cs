/*
 * Gives the mesh tests a plain geometric answer to compare with, reading corners in threes and
 * ignoring an incomplete last triple.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>Whether a point lies in any of a list of triangles, whichever way each is wound.</summary>
public static class TriangleCover
{
    public static bool Covers(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        for (int i = 0; i + 2 < corners.Length; i += 3)
            if (InTriangle(corners[i], corners[i + 1], corners[i + 2], p))
                return true;
        return false;
    }

    public static float Area(ReadOnlySpan<Vector2> corners)
    {
        // Taking the absolute value lets either winding count as positive; overlapping triangles
        // are counted twice.
        float sum = 0f;
        for (int i = 0; i + 2 < corners.Length; i += 3)
            sum += MathF.Abs(Cross(corners[i + 1] - corners[i], corners[i + 2] - corners[i])) * 0.5f;
        return sum;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(b - a, p - a);
        float d2 = Cross(c - b, p - b);
        float d3 = Cross(a - c, p - c);
        // A point is outside when the cross products differ in sign. For (0,0), (1,0), (0,1), the
        // point (1,1) gives 1 and -1, so it is out; a zero, on an edge, counts as inside.
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f;
        bool pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
