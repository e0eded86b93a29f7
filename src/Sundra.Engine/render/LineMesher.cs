using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// Turns a polyline into filled triangles: one quad per segment, its width going linearly from the start
/// width to the end width along the line's length, and a round join at every inner corner (and where a
/// closed outline meets itself), so thick lines show no notches or spikes at any angle.
/// </summary>
internal static class LineMesher
{
    private const float SamePointSquared = 1e-8f;

    public static void Build(ReadOnlySpan<Vector2> points, float startWidth, float endWidth, TriangleBuffer into)
    {
        int n = points.Length;
        if (n < 2 || (startWidth <= 0f && endWidth <= 0f))
            return;

        float total = 0f;
        for (int i = 1; i < n; i++)
            total += Vector2.Distance(points[i - 1], points[i]);
        if (total <= 0f)
            return;

        bool closed = n >= 3 && Vector2.DistanceSquared(points[0], points[n - 1]) <= SamePointSquared * total * total;
        float along = 0f;
        float widthHere = startWidth;
        for (int i = 1; i < n; i++)
        {
            Vector2 a = points[i - 1];
            Vector2 b = points[i];
            float length = Vector2.Distance(a, b);
            along += length;
            float widthNext = startWidth + (endWidth - startWidth) * (along / total);
            if (length > 0f)
            {
                Vector2 normal = new Vector2(a.Y - b.Y, b.X - a.X) / length;
                Vector2 na = normal * (widthHere * 0.5f);
                Vector2 nb = normal * (widthNext * 0.5f);
                into.AddQuad(a + na, a - na, b - nb, b + nb);
                if (i < n - 1 || closed)
                    Join(b, i < n - 1 ? widthNext : MathF.Max(widthNext, startWidth), into);
            }
            widthHere = widthNext;
        }
    }

    private static void Join(Vector2 at, float width, TriangleBuffer into)
    {
        float r = width * 0.5f;
        into.AddDisc(at, r, TriangleBuffer.SegmentsFor(r));
    }
}
