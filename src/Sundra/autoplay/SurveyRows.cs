using System.Numerics;

namespace Sundra.Autoplay;

/// <summary>
/// What the survey's grid shares along its rows, worked out once a survey: for each row of origins (and
/// the row of their pointers, below it) where the field's edges cross it and which edges come near it. The answers
/// are those of the field's own tests, bit for bit.
/// </summary>
internal sealed class SurveyRows
{
    // Beyond this an edge is farther than any keep-off distance asked for, whatever rounding does.
    private const double NearMargin = 0.01;

    private int _edges;
    private int _lines;
    private double[] _crossings = new double[2 * 8 * 64];
    private int[] _crossingCounts = new int[2 * 8];
    private int[] _near = new int[2 * 8 * 64];
    private int[] _nearCounts = new int[2 * 8];
    private float _keepOff;

    /// <summary>A new survey of a field of so many edges, on a grid of so many rows and columns, its origins kept so far off the boundary.</summary>
    public void Begin(int edges, int lines, float keepOff)
    {
        _edges = edges;
        _lines = lines;
        _keepOff = keepOff;
        EnsureCapacity(ref _crossings, 2 * lines * edges);
        EnsureCapacity(ref _near, 2 * lines * edges);
        EnsureCapacity(ref _crossingCounts, 2 * lines);
        EnsureCapacity(ref _nearCounts, 2 * lines);
    }

    /// <summary>The row of origins at <paramref name="originY"/> and the row of their pointers at <paramref name="pointerY"/>.</summary>
    public void MeasureRow(ReadOnlySpan<Vector2> field, int row, float originY, float pointerY)
    {
        MeasureLine(field, 2 * row, originY);
        MeasureLine(field, 2 * row + 1, pointerY);
    }

    private void MeasureLine(ReadOnlySpan<Vector2> field, int line, float y)
    {
        Span<double> crossings = _crossings.AsSpan(line * _edges, _edges);
        int count = 0;
        Vector2 a = field[^1];
        foreach (Vector2 b in field)
        {
            if (PolygonMath.Crosses(a, b, y))
                crossings[count++] = PolygonMath.CrossingX(a, b, y);
            a = b;
        }
        _crossingCounts[line] = count;

        // The edges whose span of y comes within reach of the line: no other can be that near a point on it.
        double reach = _keepOff + NearMargin;
        Span<int> near = _near.AsSpan(line * _edges, _edges);
        count = 0;
        for (int i = 0; i < field.Length; i++)
        {
            Vector2 e0 = field[i];
            Vector2 e1 = field[i == field.Length - 1 ? 0 : i + 1];
            if (y >= Math.Min(e0.Y, e1.Y) - reach && y <= Math.Max(e0.Y, e1.Y) + reach)
                near[count++] = i;
        }
        _nearCounts[line] = count;
    }

    /// <summary>
    /// As <see cref="PolygonMath.ContainsStrictly"/> and <see cref="PolygonMath.DistanceToBoundary"/> at least the
    /// keep-off, for a point on the row's line of origins or of pointers. A point on an edge is nearer than any
    /// keep-off, so it fails here as the strict test fails it.
    /// </summary>
    public bool IsInsideAndClear(ReadOnlySpan<Vector2> field, Vector2 p, int row, bool pointer)
    {
        int line = 2 * row + (pointer ? 1 : 0);
        bool inside = false;
        foreach (double x in _crossings.AsSpan(line * _edges, _crossingCounts[line]))
        {
            if (p.X < x)
                inside = !inside;
        }
        if (!inside)
            return false;
        double reach = _keepOff + NearMargin;
        double best = double.PositiveInfinity;
        foreach (int i in _near.AsSpan(line * _edges, _nearCounts[line]))
        {
            Vector2 a = field[i];
            Vector2 b = field[i == field.Length - 1 ? 0 : i + 1];
            if (p.X < Math.Min(a.X, b.X) - reach || p.X > Math.Max(a.X, b.X) + reach)
                continue;
            best = Math.Min(best, PolygonMath.SegmentDistanceSquared(a, b, p));
        }
        return (float)Math.Sqrt(best) >= _keepOff;
    }

    private static void EnsureCapacity<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length < needed)
            Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }
}
