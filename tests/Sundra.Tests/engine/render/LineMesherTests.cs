/*
 * Checks the triangles LineMesher builds by asking whether chosen points are covered, so the tests
 * do not depend on how a line is split into triangles. The main test lays a grid of points over
 * each shape and compares coverage with an exact distance, which DistanceToPolyline works out
 * apart from the mesher. BeyondEnds excuses points past the cut ends of an open line.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class LineMesherTests
{
    public static TheoryData<string, Vector2[]> Polylines => new()
    {
        { "straight", [new(0f, 0f), new(100f, 0f)] },
        { "right angle", [new(0f, 0f), new(60f, 0f), new(60f, 60f)] },
        { "sharp zigzag", [new(0f, 0f), new(80f, 10f), new(0f, 20f), new(80f, 30f)] },
        { "closed square", [new(0f, 0f), new(50f, 0f), new(50f, 50f), new(0f, 50f), new(0f, 0f)] },
        { "repeated point", [new(0f, 0f), new(40f, 0f), new(40f, 0f), new(40f, 40f)] },
    };

    /// <summary>
    /// Half of the width 8 is 4, with 0.3 left undecided either way: points nearer than 3.7 must be
    /// covered and points farther than 4.3 must not. A pointed join at a right angle would fail, as
    /// its tip reaches about 5.66 from the corner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Polylines))]
    public void A_thick_line_covers_exactly_the_points_within_half_its_width(string name, Vector2[] points)
    {
        const float Width = 8f;
        var triangles = new TriangleBuffer();

        LineMesher.Build(points, Width, Width, triangles);

        // With no open ends, the closing corner must be filled as well: (-1.6, -1.6) is 2.26 from
        // the square's corner and has to be covered.
        bool closed = points[0] == points[^1];
        for (float x = -12f; x <= 92f; x += 1.3f)
            for (float y = -12f; y <= 62f; y += 1.3f)
            {
                var p = new Vector2(x, y);
                float d = DistanceToPolyline(points, p);
                bool covered = TriangleCover.Covers(triangles.Corners, p);
                // Open ends are cut square, so only points beside the line (not beyond its ends) must be covered.
                if (d < Width * 0.5f - 0.3f && (closed || !BeyondEnds(points, p)))
                    Assert.True(covered, $"{name}: {p} at {d:0.00} from the line is not covered");
                if (d > Width * 0.5f + 0.3f)
                    Assert.False(covered, $"{name}: {p} at {d:0.00} from the line is covered");
            }
    }

    /// <summary>
    /// Half the width grows from 1 to 5 over a length of 100, so it is 1.04 at x = 1, 3 at x = 50
    /// and 4.96 at x = 99.
    /// </summary>
    [Fact]
    public void The_width_goes_from_start_to_end_along_the_length()
    {
        var triangles = new TriangleBuffer();

        LineMesher.Build([new(0f, 0f), new(50f, 0f), new(100f, 0f)], 2f, 10f, triangles);

        Assert.True(TriangleCover.Covers(triangles.Corners, new Vector2(1f, 0.9f)));
        Assert.False(TriangleCover.Covers(triangles.Corners, new Vector2(1f, 1.3f)));
        Assert.True(TriangleCover.Covers(triangles.Corners, new Vector2(50f, 2.9f)));
        Assert.False(TriangleCover.Covers(triangles.Corners, new Vector2(50f, 3.2f)));
        Assert.True(TriangleCover.Covers(triangles.Corners, new Vector2(99f, 4.8f)));
    }

    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(1, 1f, 1f)]
    [InlineData(3, 0f, 0f)]
    public void Fewer_than_two_points_or_no_width_make_nothing(int count, float startWidth, float endWidth)
    {
        var triangles = new TriangleBuffer();
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
            points[i] = new Vector2(i * 10f, 0f);

        LineMesher.Build(points, startWidth, endWidth, triangles);

        Assert.Equal(0, triangles.TriangleCount);
    }

    private static float DistanceToPolyline(Vector2[] points, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
        {
            Vector2 a = points[i - 1], b = points[i];
            Vector2 ab = b - a;
            // A repeated point gives a segment of no length; 0 / 0 would make the distance NaN,
            // both comparisons in the test would be false, and nothing would be checked.
            float t = ab.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static bool BeyondEnds(Vector2[] points, Vector2 p)
    {
        Vector2 startDir = points[1] - points[0];
        Vector2 endDir = points[^1] - points[^2];
        return Vector2.Dot(p - points[0], startDir) < 0.5f || Vector2.Dot(p - points[^1], endDir) > -0.5f;
    }
}
