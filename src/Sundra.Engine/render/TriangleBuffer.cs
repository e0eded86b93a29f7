using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>A reusable list of triangles, three corners each; grows once and then allocates no more.</summary>
internal sealed class TriangleBuffer
{
    private Vector2[] _corners = new Vector2[384];

    public int CornerCount { get; private set; }
    public int TriangleCount => CornerCount / 3;

    public ReadOnlySpan<Vector2> Corners => _corners.AsSpan(0, CornerCount);

    public void Clear() => CornerCount = 0;

    public void Add(Vector2 a, Vector2 b, Vector2 c)
    {
        if (CornerCount + 3 > _corners.Length)
            Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount] = a;
        _corners[CornerCount + 1] = b;
        _corners[CornerCount + 2] = c;
        CornerCount += 3;
    }

    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Add(a, b, c);
        Add(a, c, d);
    }

    /// <summary>A filled disc as a fan, enough segments that its edge stays smooth at this radius.</summary>
    public void AddDisc(Vector2 center, float radius, int segments)
    {
        if (radius <= 0f)
            return;
        float step = MathF.Tau / segments;
        Vector2 prev = center + new Vector2(radius, 0f);
        for (int i = 1; i <= segments; i++)
        {
            (float sin, float cos) = MathF.SinCos(i * step);
            Vector2 next = center + new Vector2(cos * radius, sin * radius);
            Add(center, prev, next);
            prev = next;
        }
    }

    public void Transform(int firstCorner, Matrix3x2 m)
    {
        for (int i = firstCorner; i < CornerCount; i++)
            _corners[i] = Vector2.Transform(_corners[i], m);
    }

    /// <summary>Segments for a circle of this radius in pixels: a chord error well under half a pixel.</summary>
    public static int SegmentsFor(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(Math.Max(radiusPixels, 0f)) * 6f), 8, 96);
}
