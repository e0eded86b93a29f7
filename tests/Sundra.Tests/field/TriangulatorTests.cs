/*
 * Checks the ear-clipping triangulator with plain point arrays and no scene or shared state.
 * Triangulate returns indices into the given points, three to a triangle, and a complete result is
 * clockwise whichever way the input runs. The tests compare exact index lists, or add up signed
 * areas from TriangleArea: clockwise triangles count as negative, so the sum equals minus the
 * polygon's area when it is covered once. Input that stalls is covered as well, where the result
 * is empty or partial.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class TriangulatorTests
{
    private static readonly Vector2[] SquareClockwise = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    /// <summary>
    /// Signed area of the triangle whose indices start at t, which must be a multiple of 3. (0, 0),
    /// (0, 1), (1, 1) gives 0.5 * (0 * 1 - 1 * 1) = -0.5, negative because it runs clockwise.
    /// </summary>
    private static float TriangleArea(ReadOnlySpan<Vector2> points, int[] indices, int t)
    {
        Vector2 a = points[indices[t]];
        Vector2 b = points[indices[t + 1]];
        Vector2 c = points[indices[t + 2]];
        return 0.5f * ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Square_in_either_orientation_gives_two_clockwise_triangles_covering_it(bool counterClockwise)
    {
        Vector2[] square = counterClockwise ? [.. SquareClockwise.Reverse()] : SquareClockwise;

        int[] indices = Triangulator.Triangulate(square);

        Assert.Equal(6, indices.Length);
        float total = 0f;
        for (int t = 0; t < indices.Length; t += 3)
        {
            float area = TriangleArea(square, indices, t);
            Assert.True(area < 0f, "triangle is not clockwise");
            total += area;
        }
        Assert.Equal(-1f, total, 5);
        // The right total alone would not show that all four corners are in use.
        Assert.Equal(4, indices.Distinct().Count());
    }

    /// <summary>
    /// Read from the end, each list gives the ears in the order they were clipped, with the tip in
    /// the middle: 0, 3, 2 and then 2, 1, 0 for the clockwise square. In the L, vertex 4 is the
    /// inward corner and so is never a tip.
    /// </summary>
    public static TheoryData<string, Vector2[], int[]> Fields => new()
    {
        { "square", SquareClockwise, [0, 1, 2, 2, 3, 0] },
        { "square counter-clockwise", [.. SquareClockwise.Reverse()], [3, 2, 1, 1, 0, 3] },
        { "L-shape", [new(5, 5), new(5, -5), new(-5, -5), new(-5, 2.5f), new(2.5f, 2.5f), new(2.5f, 5)], [1, 2, 4, 4, 0, 1, 2, 3, 4, 4, 5, 0] },
    };

    // The same field always gives the same mesh: the first ear tried is at the first vertex.
    [Theory]
    [MemberData(nameof(Fields))]
    public void Ears_are_clipped_going_round_from_the_first_vertex(string name, Vector2[] polygon, int[] expected)
    {
        // The name only labels the case in the test output; the discard marks it as used.
        _ = name;
        Assert.Equal(expected, Triangulator.Triangulate(polygon));
    }

    [Fact]
    public void Middle_vertex_of_a_side_is_never_a_clipped_tip()
    {
        // Vertex 2, at (1, 2), lies on the straight top side. As a tip it would give a triangle of
        // zero area.
        Vector2[] rect = [new(0, 0), new(0, 2), new(1, 2), new(2, 2), new(2, 0)];

        int[] indices = Triangulator.Triangulate(rect);

        Assert.Equal(9, indices.Length);
        // Read backwards after the final reversal, the middle entry of each triple is the clipped tip.
        for (int t = 0; t < indices.Length; t += 3)
        {
            // This 2 is the vertex index, not a coordinate.
            Assert.NotEqual(2, indices[t + 1]);
            Assert.True(TriangleArea(rect, indices, t) < 0f);
        }
    }

    [Fact]
    public void Three_collinear_points_stall_with_no_triangles()
    {
        Assert.Empty(Triangulator.Triangulate([new(0, 0), new(1, 1), new(2, 2)]));
    }

    [Fact]
    public void Fewer_than_three_points_give_no_triangles()
    {
        Assert.Empty(Triangulator.Triangulate([new(0, 0), new(1, 1)]));
    }

    [Fact]
    public void Coincident_consecutive_vertices_stall_and_return_the_partial_result_unreversed()
    {
        // Vertices 3 and 4 are both (1, 0), so a triangle with both of them has no area and cannot
        // be an ear.
        Vector2[] points = [new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(1, 0)];

        int[] indices = Triangulator.Triangulate(points);

        // The one triangle found is still in the counter-clockwise order of the work list.
        Assert.Equal([2, 1, 0], indices);
        // Callers cannot rely on the winding of a partial result: (1, 1), (0, 1), (0, 0) has area
        // +0.5, the opposite sign to a complete one.
        Assert.True(TriangleArea(points, indices, 0) > 0f);
    }

    /// <summary>
    /// The first is a 10 by 10 square less a 7.5 by 2.5 notch: 100 - 18.75 = 81.25. The second is a
    /// 2 by 2 square plus a unit square: 5. Both run clockwise, hence the minus signs.
    /// </summary>
    public static TheoryData<Vector2[], float> LShapes => new()
    {
        { [new(5, 5), new(5, -5), new(-5, -5), new(-5, 2.5f), new(2.5f, 2.5f), new(2.5f, 5)], -81.25f },
        // Notched at the lower left: the inside test meets slanted edges left by earlier ears.
        { [new(2, 2), new(2, -1), new(1, -1), new(1, 0), new(0, 0), new(0, 2)], -5f },
    };

    [Theory]
    [MemberData(nameof(LShapes))]
    public void Triangle_areas_sum_to_the_area_of_an_L_shape(Vector2[] l, float expected)
    {
        int[] indices = Triangulator.Triangulate(l);

        Assert.Equal(3 * (l.Length - 2), indices.Length);
        float total = 0f;
        for (int t = 0; t < indices.Length; t += 3)
        {
            float area = TriangleArea(l, indices, t);
            Assert.True(area < 0f);
            total += area;
        }
        Assert.Equal(PolygonMath.SignedArea(l), total, 4);
        Assert.Equal(expected, total, 4);
    }

    [Fact]
    public void Large_polygon_triangulates_completely()
    {
        // A comb of 150 teeth: more points than fit on the stack.
        var points = new List<Vector2>();
        // Four points to a tooth and three to close the base make 603 points, so a full result has
        // 601 triangles.
        for (int i = 0; i < 150; i++)
        {
            points.Add(new Vector2(2 * i, 0));
            points.Add(new Vector2(2 * i, 3));
            points.Add(new Vector2(2 * i + 1, 3));
            points.Add(new Vector2(2 * i + 1, 1));
        }
        points.Add(new Vector2(300, 1));
        points.Add(new Vector2(300, -1));
        points.Add(new Vector2(0, -1));
        // The points were added clockwise; reversing them also tests the counter-clockwise path at
        // this size.
        points.Reverse();
        Vector2[] comb = [.. points];

        int[] indices = Triangulator.Triangulate(comb);

        Assert.Equal(3 * (comb.Length - 2), indices.Length);
        float total = 0f;
        for (int t = 0; t < indices.Length; t += 3)
            total += TriangleArea(comb, indices, t);
        // The input's own signed area is positive here, but the triangles still come out
        // clockwise, so the sign is forced. Two decimals leave room for rounding over 601
        // additions.
        Assert.Equal(-MathF.Abs(PolygonMath.SignedArea(comb)), total, 2);
    }
}
