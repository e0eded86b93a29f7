/*
 * Checks how a cut rebuilds the field's polygon: vertices on the side that is cut away are marked
 * with Sentinel, and the marked run is replaced by the hit points and, in most cases, the cut's
 * origin. Most tests pass a prepared CutInput through Cut.Make and compare the marks, the raw
 * vertex list and the final polygon. The others hand FieldSplit small vertex arrays marked by
 * hand, to reach cases such as two marked runs, none, or nothing left. No scene is involved, so
 * nothing has to be reset between tests.
 */
using System.Numerics;
using static Sundra.Tests.CutScenario;

namespace Sundra.Tests;

public sealed class FieldSplitTests
{
    // The field (-4, 8), (4, 8), (4, -8), (-4, -8), listed from the given corner on; every cut starts at (1, 2).
    private static readonly Vector2[] Field = V(-4, 8, 4, 8, 4, -8, -4, -8);
    private static readonly Vector2 Origin = new(1, 2);

    /// <summary>
    /// Rotates the list without changing the shape: start 1 gives (4, 8), (4, -8), (-4, -8), (-4,
    /// 8). This decides whether vertex 0 is on the side cut away, and the order of the output
    /// depends on that.
    /// </summary>
    private static Vector2[] FieldFrom(int start) => [.. Field.Skip(start), .. Field.Take(start)];

    /// <summary>
    /// Each direction has four rows: ball outside or inside the rectangle, with vertex 0 kept or
    /// marked. In the first row (4, 8) and (4, -8) survive, and the marked pair after them gives
    /// way to (1, -8), (1, 2), (1, 8).
    /// </summary>
    [Theory]
    // North_South: P1 (1, 8), P2 (1, -8)
    [InlineData(CoordinateDirection.North_South, 1, 3f, 0f, false, false, new float[] { 4, 8, 4, -8, 1, -8, 1, 2, 1, 8 })]
    [InlineData(CoordinateDirection.North_South, 0, 3f, 0f, false, true, new float[] { 4, 8, 4, -8, 1, -8, 1, 8 })]
    [InlineData(CoordinateDirection.North_South, 0, -3f, 0f, true, false, new float[] { -4, 8, 1, 8, 1, 2, 1, -8, -4, -8 })]
    [InlineData(CoordinateDirection.North_South, 1, -3f, 0f, true, true, new float[] { 1, 8, 1, -8, -4, -8, -4, 8 })]
    // East_West: P1 (4, 2), P2 (-4, 2)
    [InlineData(CoordinateDirection.East_West, 0, 0f, 5f, false, false, new float[] { -4, 8, 4, 8, 4, 2, 1, 2, -4, 2 })]
    [InlineData(CoordinateDirection.East_West, 2, 0f, 5f, false, true, new float[] { 4, 8, 4, 2, -4, 2, -4, 8 })]
    [InlineData(CoordinateDirection.East_West, 2, 0f, -5f, true, false, new float[] { 4, -8, -4, -8, -4, 2, 1, 2, 4, 2 })]
    [InlineData(CoordinateDirection.East_West, 0, 0f, -5f, true, true, new float[] { 4, 2, 4, -8, -4, -8, -4, 2, 1, 2 })]
    // North_East: P1 (1, 8), P2 (4, 2)
    [InlineData(CoordinateDirection.North_East, 0, -2f, -4f, false, false, new float[] { -4, 8, 1, 8, 1, 2, 4, 2, 4, -8, -4, -8 })]
    [InlineData(CoordinateDirection.North_East, 1, -2f, -4f, false, true, new float[] { 4, 2, 4, -8, -4, -8, -4, 8, 1, 8, 1, 2 })]
    [InlineData(CoordinateDirection.North_East, 1, 3f, 5f, true, false, new float[] { 4, 8, 4, 2, 1, 2, 1, 8 })]
    [InlineData(CoordinateDirection.North_East, 0, 3f, 5f, true, true, new float[] { 4, 8, 4, 2, 1, 2, 1, 8 })]
    // East_South: P1 (4, 2), P2 (1, -8)
    [InlineData(CoordinateDirection.East_South, 0, -2f, 5f, false, false, new float[] { -4, 8, 4, 8, 4, 2, 1, 2, 1, -8, -4, -8 })]
    [InlineData(CoordinateDirection.East_South, 2, -2f, 5f, false, true, new float[] { 4, 2, 1, 2, 1, -8, -4, -8, -4, 8, 4, 8 })]
    [InlineData(CoordinateDirection.East_South, 2, 3f, -5f, true, false, new float[] { 4, -8, 1, -8, 1, 2, 4, 2 })]
    [InlineData(CoordinateDirection.East_South, 0, 3f, -5f, true, true, new float[] { 4, 2, 4, -8, 1, -8, 1, 2 })]
    // South_West: P1 (1, -8), P2 (-4, 2)
    [InlineData(CoordinateDirection.South_West, 0, 2f, 5f, false, false, new float[] { -4, 8, 4, 8, 4, -8, 1, -8, 1, 2, -4, 2 })]
    [InlineData(CoordinateDirection.South_West, 3, 2f, 5f, false, true, new float[] { 1, -8, 1, 2, -4, 2, -4, 8, 4, 8, 4, -8 })]
    [InlineData(CoordinateDirection.South_West, 3, -2f, -5f, true, false, new float[] { 1, 2, 1, -8, -4, -8, -4, 2 })]
    [InlineData(CoordinateDirection.South_West, 0, -2f, -5f, true, true, new float[] { 1, -8, -4, -8, -4, 2, 1, 2 })]
    // West_North: P1 (-4, 2), P2 (1, 8)
    [InlineData(CoordinateDirection.West_North, 1, 2f, -5f, false, false, new float[] { 4, 8, 4, -8, -4, -8, -4, 2, 1, 2, 1, 8 })]
    [InlineData(CoordinateDirection.West_North, 0, 2f, -5f, false, true, new float[] { 4, 8, 4, -8, -4, -8, -4, 2, 1, 2, 1, 8 })]
    [InlineData(CoordinateDirection.West_North, 0, -2f, 5f, true, false, new float[] { 1, 8, 1, 2, -4, 2, -4, 8 })]
    [InlineData(CoordinateDirection.West_North, 1, -2f, 5f, true, true, new float[] { 1, 8, 1, 2, -4, 2, -4, 8 })]
    public void Every_cell_of_the_split_emits_the_kept_side_in_its_own_order(
        CoordinateDirection direction, int start, float ballX, float ballY, bool ballInside, bool firstMarked, float[] expected)
    {
        Vector2[] field = FieldFrom(start);
        CutInput cut = Prepare(field, Origin, direction, new Vector2(ballX, ballY));

        CutResult made = Cut.Make(cut);

        Assert.Equal(ballInside, made.BallInside);
        // Confirms that the row really reaches the case it is meant for, since the start vertex
        // alone does not show whether vertex 0 gets marked.
        Assert.Equal(firstMarked, made.Marked[0] == Sentinel);
        // Compared point by point, so the same shape listed from another vertex would fail.
        Assert.Equal(V(expected), made.Raw);
        Oracle.AssertCovers(Oracle.BallSide(field, Origin, direction, cut.Ball), made.Raw!);
        Assert.Equal(Corners(made.Raw!), made.Polygon);
        Assert.False(made.Mended);
    }

    /// <summary>
    /// The ball at x = 3 keeps the right side, so (-4, 8) and (-4, -8) are marked at indices 0 and
    /// 3 and the run wraps round the end of the list. The survivors come first, then the lower and
    /// the upper hit point, without (1, 2).
    /// </summary>
    [Fact]
    public void Straight_cut_with_the_ball_outside_and_vertex_0_marked_leaves_the_origin_out()
    {
        CutResult made = Cut.Make(Prepare(Field, Origin, CoordinateDirection.North_South, new Vector2(3, 0)));

        Assert.Equal(V(4, 8, 4, -8, 1, -8, 1, 8), made.Raw);
        Assert.Equal([Sentinel, new(4, 8), new(4, -8), Sentinel], made.Marked);
    }

    /// <summary>
    /// Here vertices 1 and 2 are marked and replaced by (1, 8), (1, 2) and (1, -8). The middle
    /// point lies on the straight line between the other two, and the raw split does not remove it.
    /// </summary>
    [Fact]
    public void Straight_cut_with_the_ball_inside_keeps_the_origin_as_a_straight_corner()
    {
        Assert.Equal(V(-4, 8, 1, 8, 1, 2, 1, -8, -4, -8), Split(Prepare(Field, Origin, CoordinateDirection.North_South, new Vector2(-3, 0))));
    }

    /// <summary>
    /// The list opens with the last survivor (3, 3), then come the two hit points, then the first
    /// survivor (2, 2).
    /// </summary>
    [Fact]
    public void East_West_with_vertex_0_marked_starts_at_the_last_survivor()
    {
        // Survivors at indices 2 and 3 of six.
        var side = new KeptSideRectangle(default, false, new Vector2(10, 10), new Vector2(20, 20));
        Vector2[] vertices = [Sentinel, Sentinel, new(2, 2), new(3, 3), Sentinel, Sentinel];

        Assert.Equal(V(3, 3, 10, 10, 20, 20, 2, 2), FieldSplit.MakeNewVerticesPolygon(Bare(CoordinateDirection.East_West), side, vertices));
    }

    /// <summary>
    /// The run at index 1 becomes the three new points, while the one at index 3 is dropped with
    /// nothing in its place: three survivors and three new points make six.
    /// </summary>
    [Fact]
    public void Normal_replaces_only_the_first_of_two_marked_runs()
    {
        Vector2[] vertices = [new(0, 0), Sentinel, new(2, 2), Sentinel, new(4, 4)];

        Assert.Equal(V(0, 0, 7, 7, 8, 8, 9, 9, 2, 2, 4, 4), FieldSplit.AddFollowNormalWay(vertices, Sentinel, new(7, 7), new(8, 8), new(9, 9)));
    }

    [Fact]
    public void Nothing_marked_puts_the_inserted_points_after_the_last_vertex()
    {
        Vector2[] vertices = [new(0, 0), new(1, 1), new(2, 0)];

        Assert.Equal(V(0, 0, 1, 1, 2, 0, 7, 7, 8, 8, 9, 9), FieldSplit.AddFollowNormalWay(vertices, Sentinel, new(7, 7), new(8, 8), new(9, 9)));
        // The special way splits the new points up: the first goes before the vertices, and the
        // third and then the second go after them.
        Assert.Equal(V(7, 7, 0, 0, 1, 1, 2, 0, 9, 9, 8, 8), FieldSplit.AddFollowSpecialWay(vertices, Sentinel, new(7, 7), new(8, 8), new(9, 9)));
    }

    /// <summary>
    /// With no survivors each result has just two points, and their order depends on the direction
    /// and the side of the ball. East_West with the ball inside is the odd one: (10, 10) does not
    /// appear, and (20, 20) is followed by (0, 0).
    /// </summary>
    [Theory]
    [InlineData(CoordinateDirection.East_West, true, new float[] { 20, 20, 0, 0 })]
    [InlineData(CoordinateDirection.East_West, false, new float[] { 10, 10, 20, 20 })]
    [InlineData(CoordinateDirection.North_South, true, new float[] { 10, 10, 20, 20 })]
    [InlineData(CoordinateDirection.North_South, false, new float[] { 20, 20, 10, 10 })]
    public void Everything_marked_leaves_only_the_inserted_points(CoordinateDirection direction, bool ballInside, float[] expected)
    {
        var side = new KeptSideRectangle(default, ballInside, new Vector2(10, 10), new Vector2(20, 20));

        Assert.Equal(V(expected), FieldSplit.MakeNewVerticesPolygon(Bare(direction), side, [Sentinel, Sentinel, Sentinel]));
    }

    /// <summary>
    /// With CanDraw false the side of the ball is still worked out, but the vertices stay unmarked,
    /// and Raw and Polygon are null, which callers have to expect.
    /// </summary>
    [Fact]
    public void Ball_dead_marks_and_builds_nothing_but_still_finds_the_ball_side()
    {
        CutInput cut = Prepare(Field, Origin, CoordinateDirection.North_South, new Vector2(-3, 0)) with { CanDraw = false };

        CutResult made = Cut.Make(cut);

        Assert.Null(made.Raw);
        Assert.Null(made.Polygon);
        Assert.False(made.Mended);
        Assert.True(made.BallInside);
        Assert.Equal(Field, made.Marked);
    }

    [Fact]
    public void Unknown_direction_leaves_everything_as_it_was()
    {
        // The direction is swapped after Prepare, so the hit points are still those of the
        // North_South cut. The same ball counts as inside for that cut; here no rectangle is made,
        // so BallInside stays false.
        CutInput cut = Prepare(Field, Origin, CoordinateDirection.North_South, new Vector2(-3, 0)) with { Direction = (CoordinateDirection)6 };

        CutResult made = Cut.Make(cut);

        Assert.Null(made.Raw);
        Assert.Null(made.Rect);
        Assert.Equal(Field, made.Marked);
        Assert.False(made.BallInside);
        Assert.Equal(cut.PointOne, made.PointOne);
    }
}
