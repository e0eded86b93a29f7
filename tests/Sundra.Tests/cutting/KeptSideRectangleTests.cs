/*
 * Checks how a cut splits a field: which side the ball is on, where the two end points of the cut
 * land and which polygon is left. Most tests build a CutInput with Prepare, then call either
 * KeptSide, which exposes the moved points and the marked vertices midway, or Cut.Make, which
 * gives the finished result. A marked vertex is one replaced by Sentinel in the copy of the field.
 * Fields are listed clockwise with y upwards, and expected arrays depend on that order and on the
 * starting vertex. The last tests call the point search, Rect2 and the float comparison directly.
 */
using System.Numerics;
using static Sundra.Tests.CutScenario;

namespace Sundra.Tests;

public sealed class KeptSideRectangleTests
{
    private static readonly Vector2[] Field = V(-4, 8, 4, 8, 4, -8, -4, -8);
    /// <summary>
    /// The same field without its lower right part (x 2 to 4, y -8 to 0), so the edge from (4, 0)
    /// to (2, 0) lies on the line y = 0 that cuts from the zero origin follow.
    /// </summary>
    private static readonly Vector2[] Notched = V(-4, 8, 4, 8, 4, 0, 2, 0, 2, -8, -4, -8);

    /// <summary>
    /// For a straight cut, inside means left of or below the origin (1, 2). For a corner cut it
    /// means within the quadrant the direction names, and a ball exactly on a cut line counts as
    /// inside, as (1, 5) does for North_East.
    /// </summary>
    [Theory]
    [InlineData(CoordinateDirection.North_South, 1.01f, 0f, false)]
    [InlineData(CoordinateDirection.North_South, 0.99f, 0f, true)]
    [InlineData(CoordinateDirection.East_West, 0f, 1.99f, true)]
    [InlineData(CoordinateDirection.East_West, 0f, 2.01f, false)]
    [InlineData(CoordinateDirection.North_East, 1f, 5f, true)]
    [InlineData(CoordinateDirection.North_East, 3f, 2f, true)]
    [InlineData(CoordinateDirection.North_East, 0.99f, 5f, false)]
    [InlineData(CoordinateDirection.South_West, 0.99f, 1.99f, true)]
    [InlineData(CoordinateDirection.South_West, 1.01f, 1.99f, false)]
    // The margin lies beyond the screen edge, so a ball just across a cut line is outside the quadrant.
    [InlineData(CoordinateDirection.East_South, 0.8f, -3f, false)]
    [InlineData(CoordinateDirection.East_South, 1.2f, -3f, true)]
    [InlineData(CoordinateDirection.East_South, 1f, -3f, true)]
    [InlineData(CoordinateDirection.East_South, 4.5f, 1.9f, true)]
    [InlineData(CoordinateDirection.West_North, -2f, 1.8f, false)]
    [InlineData(CoordinateDirection.West_North, -2f, 2.2f, true)]
    [InlineData(CoordinateDirection.West_North, -2f, 2f, true)]
    [InlineData(CoordinateDirection.West_North, -4.9f, 8.5f, true)]
    public void Rectangle_holds_the_ball_on_its_side_of_the_cut(CoordinateDirection direction, float x, float y, bool inside)
    {
        CutInput cut = Prepare(Field, new Vector2(1, 2), direction, new Vector2(x, y));

        Assert.Equal(inside, Cut.Make(cut).BallInside);
    }

    [Theory]
    [InlineData(CoordinateDirection.East_South, 0.8f, -3f)]
    [InlineData(CoordinateDirection.West_North, -2f, 1.8f)]
    public void Ball_just_across_a_corner_cut_line_stays_in_the_field(CoordinateDirection direction, float x, float y)
    {
        // The ball is 0.2 outside the quadrant, so the quadrant is what goes. In both cases it
        // takes 30 of the field's 128 units of area and leaves an L shape of 98.
        var origin = new Vector2(1, 2);
        var ball = new Vector2(x, y);
        Vector2[]? result = Cut.Make(Prepare(Field, origin, direction, ball)).Polygon;

        Assert.NotNull(result);
        Assert.True(PolygonMath.ContainsStrictly(result, ball));
        Oracle.AssertCovers(Oracle.BallSide(Field, origin, direction, ball), result);
    }

    /// <summary>
    /// The ball at (0, 0) is left of and below the origin. A straight cut gives the rectangle on
    /// that side, while a corner cut gives its own quadrant wherever the ball is. The outer limits
    /// also differ: a straight cut's rectangle ends at 8.9 or 5 along the cut, a corner's at 9.2 or
    /// 5.3.
    /// </summary>
    [Theory]
    [InlineData(CoordinateDirection.North_South, -5.3f, -9.2f, 1f, 8.9f)]
    [InlineData(CoordinateDirection.East_West, -5.3f, -9.2f, 5f, 2f)]
    [InlineData(CoordinateDirection.North_East, 1f, 2f, 5.3f, 9.2f)]
    [InlineData(CoordinateDirection.East_South, 1f, -9.2f, 5.3f, 2f)]
    [InlineData(CoordinateDirection.South_West, -5.3f, -9.2f, 1f, 2f)]
    [InlineData(CoordinateDirection.West_North, -5.3f, 2f, 1f, 9.2f)]
    public void Rectangle_reaches_from_the_cut_lines_to_the_screen_edges(CoordinateDirection direction, float left, float bottom, float right, float top)
    {
        Rect2 r = Assert.NotNull(Cut.Make(Prepare(Field, new Vector2(1, 2), direction, new Vector2(0, 0))).Rect);

        Assert.Equal(left, r.x, 4);
        Assert.Equal(bottom, r.y, 4);
        Assert.Equal(right, r.x + r.width, 4);
        Assert.Equal(top, r.y + r.height, 4);
    }

    [Fact]
    public void Ball_inside_touches_neither_collision_points_nor_vertices()
    {
        // The cut to the right runs along the notch edge from (2, 0) to (4, 0), so there are
        // vertices that could move P2. With the ball inside, P2 stays at the nearer (2, 0) and no
        // vertex is marked.
        CutInput cut = Prepare(Notched, Vector2.Zero, CoordinateDirection.North_East, new Vector2(1, 4));

        KeptSideRectangle side = KeptSide(cut, out Vector2[] marked);

        Assert.True(side.BallInside);
        Assert.Equal(new Vector2(2, 0), side.PointTwo);
        Assert.Equal(new Vector2(0, 8), side.PointOne);
        Assert.Equal(Notched, marked);
    }

    [Fact]
    public void Vertical_cut_along_a_field_edge_moves_P1_to_the_farther_vertex_and_marks_the_whole_line()
    {
        // Three vertices, (0, 8), (0, 0) and (0, -8), share the cut's x. Going up from y = -2 the
        // cut first meets (0, 0), which is why P1 starts there.
        Vector2[] field = V(-4, 8, 0, 8, 0, 0, 4, 0, 4, -8, 0, -8, -4, -8);
        CutInput cut = Prepare(field, new Vector2(0, -2), CoordinateDirection.North_South, new Vector2(2, -4));
        Assert.Equal(new Vector2(0, 0), cut.PointOne);

        KeptSideRectangle side = KeptSide(cut, out Vector2[] marked);

        Assert.Equal(new Vector2(0, 8), side.PointOne);
        Assert.Equal(new Vector2(0, -8), side.PointTwo);
        // Indices 1, 2 and 5 are the vertices with x = 0. They are marked on both sides of the
        // origin, including the one where P1 began.
        Assert.Equal([new(-4, 8), Sentinel, Sentinel, new(4, 0), new(4, -8), Sentinel, new(-4, -8)], marked);
        Assert.Equal(new Vector2(0, 8), Cut.Make(cut).PointOne);
    }

    [Fact]
    public void Horizontal_cut_through_field_vertices_moves_P2_to_the_farthest_one()
    {
        // The lower left part is missing, so the line y = 0 meets (-2, 0) first and then follows
        // the edge to (-4, 0).
        Vector2[] field = V(-4, 8, 4, 8, 4, -8, -2, -8, -2, 0, -4, 0);
        var origin = new Vector2(1, 0);
        CutInput cut = Prepare(field, origin, CoordinateDirection.East_West, new Vector2(0, 4));
        Assert.Equal(new Vector2(-2, 0), cut.PointTwo);

        CutResult made = Cut.Make(cut);

        Assert.Equal(new Vector2(-4, 0), made.PointTwo);
        Assert.Equal(new Vector2(4, 0), made.PointOne);
        // Raw still holds the cut's origin (1, 0), which lies on the straight line between the two
        // end points. The finished polygon drops it, and that alone does not count as mending.
        Assert.Equal(V(-4, 8, 4, 8, 4, 0, 1, 0, -4, 0), made.Raw);
        Assert.Equal(V(-4, 8, 4, 8, 4, 0, -4, 0), made.Polygon);
        Assert.False(made.Mended);
    }

    /// <summary>
    /// No vertex of the field has x = 1 or y = 2, so the search finds nothing to move to, even with
    /// the ball outside the quadrant.
    /// </summary>
    [Fact]
    public void Corner_cut_clear_of_vertex_coordinates_moves_and_marks_nothing()
    {
        CutInput cut = Prepare(Field, new Vector2(1, 2), CoordinateDirection.North_East, new Vector2(-2, -4));

        KeptSideRectangle side = KeptSide(cut, out Vector2[] marked);

        Assert.False(side.BallInside);
        Assert.Equal(cut.PointOne, side.PointOne);
        Assert.Equal(cut.PointTwo, side.PointTwo);
        Assert.Equal(Field, marked);
    }

    [Fact]
    public void Corner_cut_through_a_notch_takes_in_area_that_the_check_gives_back()
    {
        // The same cut as in the test with the ball inside, but now the ball is outside, so P2
        // does move from (2, 0) to (4, 0).
        CutInput cut = Prepare(Notched, Vector2.Zero, CoordinateDirection.North_East, new Vector2(-2, -4));
        Assert.Equal(new Vector2(0, 0.3f), cut.HeadOne);
        Assert.Equal(new Vector2(2, 0), cut.PointTwo);

        CutResult made = Cut.Make(cut);

        Assert.Equal(new Vector2(4, 0), made.PointTwo);
        // Going straight from (4, 0) to (2, -8) takes in the triangle (2, 0), (4, 0), (2, -8), 8
        // units of area that were never field. The mended polygon puts (2, 0) back in place of (4,
        // 0).
        Assert.Equal(V(-4, 8, 0, 8, 0, 0, 4, 0, 2, -8, -4, -8), made.Raw);
        Assert.True(made.Mended);
        Assert.Equal(V(-4, 8, 0, 8, 0, 0, 2, 0, 2, -8, -4, -8), made.Polygon);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Equally_far_candidates_give_the_earlier_one(bool swapped)
    {
        // Both points of the pair are 1 away from the origin, so only list order decides. The
        // point (5, 5) is farther but shares neither coordinate with the origin, so it must not
        // win.
        Vector2[] pair = swapped ? V(-1, 0, 1, 0) : V(1, 0, -1, 0);
        Assert.Equal(pair[0], KeptSideRectangle.GetNewPoint([new(5, 5), .. pair], Vector2.Zero, Sentinel));
    }

    [Fact]
    public void Search_without_candidates_gives_the_sentinel()
    {
        // The field's coordinates are 4 and 8 with either sign, so none matches x = 1 or y = 2.
        var origin = new Vector2(1, 2);

        Assert.Equal(Sentinel, KeptSideRectangle.GetNewPoint(Field, origin, Sentinel));
        Assert.Equal(Sentinel, KeptSideRectangle.GetNewPointOfVerticalStraight(Field, origin, SideType.Top, Sentinel));
        Assert.Equal(Sentinel, KeptSideRectangle.GetNewPointOfHozirontalStraight(Field, origin, SideType.Top, Sentinel));
    }

    /// <summary>
    /// The rectangle starts at (1, 2) and is 2 wide and 4 high, so it holds x from 1 up to but not
    /// including 3, and y from 2 up to but not including 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, true)]
    [InlineData(1.5f, 2.5f, true)]
    [InlineData(0.9999999f, 2f, false)]
    [InlineData(1.5f, 1.9999999f, false)]
    [InlineData(3f, 2.5f, false)]
    [InlineData(1.5f, 6f, false)]
    public void Rectangle_holds_its_near_edges_but_not_its_far_ones(float x, float y, bool expected)
    {
        Assert.Equal(expected, new Rect2(1, 2, 2, 4).Contains(new Vector2(x, y)));
    }

    /// <summary>
    /// The allowed gap grows with the values: 0.0009 passes at 1000, while 0.000002 fails at 1.
    /// Next to zero almost nothing is allowed, so even 1e-37 differs from 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000009f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-37f, false)]
    [InlineData(1000f, 1000.0009f, true)]
    public void Approximately_is_relative(float a, float b, bool expected)
    {
        Assert.Equal(expected, CutGeometry.Approximately(a, b));
    }
}
