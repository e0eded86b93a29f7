using System.Numerics;
using static Sundra.Tests.CutScenario;

namespace Sundra.Tests;

public sealed class CutCheckTests
{
    private static readonly Vector2[] Field = V(-4, 8, 4, 8, 4, -8, -4, -8);
    private static readonly Vector2[] LShape = V(5, 5, 5, -5, -5, -5, -5, 2.5f, 2.5f, 2.5f, 2.5f, 5);

    [Theory]
    // The marked run lies in the middle of the list: closing the cut between the last and the
    // first survivor would cross the field; the points go where the run was instead.
    [InlineData(CoordinateDirection.South_West, new float[] { -4, -8, -4, 8, 4, 8, 4, -8, -2, -8 }, -3f, -5f,
        new float[] { -4, -8, -4, 2, 1, 2, 1, -8, -2, -8 })]
    [InlineData(CoordinateDirection.West_North, new float[] { -4, 8, 4, 8, 4, -8, -4, -8, -4, 5 }, -2f, 5f,
        new float[] { -4, 8, 1, 8, 1, 2, -4, 2, -4, 5 })]
    public void Corner_cut_keeping_the_quadrant_puts_the_points_where_the_marked_run_was(
        CoordinateDirection direction, float[] fieldXY, float ballX, float ballY, float[] expected)
    {
        Vector2[] field = V(fieldXY);
        var origin = new Vector2(1, 2);
        CutState s = Prepare(field, origin, direction, new Vector2(ballX, ballY));

        Vector2[]? raw = Split(s);

        Assert.Equal(V(expected), raw);
        Oracle.AssertCovers(Oracle.BallSide(field, origin, direction, s.ball), raw!);
    }

    [Fact]
    public void Cut_along_a_field_edge_is_mended_to_the_field_on_the_ball_side()
    {
        Vector2[] field = V(-4, 8, 0, 8, 0, 0, 4, 0, 4, -8, 0, -8, -4, -8);
        var origin = new Vector2(0, -2);
        CutState s = Prepare(field, origin, CoordinateDirection.North_South, new Vector2(2, -4));

        Vector2[]? raw = Split(s);
        Assert.Equal(V(4, 0, 4, -8, 0, -8, 0, 8), raw);

        Vector2[] installed = CutCheck.Mend(field, origin, CoordinateDirection.North_South, false, raw!, out bool mended);

        Assert.True(mended);
        Assert.Equal(V(4, 0, 4, -8, 0, -8, 0, 0), installed);
    }

    [Fact]
    public void Collision_point_on_a_surviving_vertex_is_mended_without_the_repeat()
    {
        var origin = new Vector2(2.5f, 0);
        CutState s = Prepare(LShape, origin, CoordinateDirection.North_East, new Vector2(4, 1));

        Vector2[]? raw = Split(s);
        Assert.Equal(V(5, 5, 5, 0, 2.5f, 0, 2.5f, 2.5f, 2.5f, 2.5f, 2.5f, 5), raw);

        Vector2[] installed = CutCheck.Mend(LShape, origin, CoordinateDirection.North_East, true, raw!, out bool mended);

        Assert.True(mended);
        Assert.Equal(V(5, 5, 5, 0, 2.5f, 0, 2.5f, 5), installed);
    }

    [Fact]
    public void Cut_along_a_thin_step_keeps_the_corner_that_the_tidy_up_marked()
    {
        // The horizontal line through the origin runs along the step's lower edge; its corner
        // (3, -3) is marked with the vertices on the line, and the split cuts a sliver off the step.
        Vector2[] field = V(4.5f, -3, 4.5f, -6, -4, -6, -4, -2.9999f, 0, -2.9999f, 0, 1, 2, 1, 2, -2.9999f, 3, -2.9999f, 3, -3);
        var origin = new Vector2(-2, -3);
        CutState s = Prepare(field, origin, CoordinateDirection.East_South, new Vector2(-3, -5));

        Vector2[]? raw = Split(s);
        Assert.Equal(V(4.5f, -3, -2, -3, -2, -6, -4, -6, -4, -2.9999f, 0, -2.9999f, 0, 1, 2, 1, 2, -2.9999f, 3, -2.9999f), raw);

        Vector2[] installed = CutCheck.Mend(field, origin, CoordinateDirection.East_South, false, raw!, out bool mended);

        Assert.True(mended);
        Assert.Equal(V(-2, -3, -2, -6, -4, -6, -4, -2.9999f, 0, -2.9999f, 0, 1, 2, 1, 2, -2.9999f, 3, -2.9999f, 3, -3), installed);
    }

    [Fact]
    public void Cut_a_hair_beside_a_field_edge_runs_along_that_edge()
    {
        Vector2[] field = V(3.5f, -4, 2.5f, -4, 2.5f, -3, -5, -3, -5, 0, 3.5f, 0);
        var origin = new Vector2(2.500004f, -1);
        CutState s = Prepare(field, origin, CoordinateDirection.North_South, new Vector2(1, -2));

        Vector2[]? raw = Split(s);
        Assert.Equal(V(2.500004f, 0, 2.500004f, -4, 2.5f, -4, 2.5f, -3, -5, -3, -5, 0), raw);

        Vector2[] installed = CutCheck.Mend(field, origin, CoordinateDirection.North_South, true, raw!, out bool mended);

        Assert.True(mended);
        Assert.Equal(V(2.5f, 0, 2.5f, -3, -5, -3, -5, 0), installed);
    }

    [Fact]
    public void Nothing_marked_puts_the_points_on_the_wrong_edge_and_is_mended()
    {
        Vector2[] triangle = V(-4, 8, 6, -8, -4, -8);
        var origin = new Vector2(-2, 0);
        var ball = new Vector2(-3, -5);
        CutState s = Prepare(triangle, origin, CoordinateDirection.North_East, ball);

        Vector2[]? raw = Split(s);
        Assert.Equal<Vector2>([.. triangle, s.pointCollisionOne, origin, s.pointCollisionTwo], raw!);

        Vector2[] installed = CutCheck.Mend(triangle, origin, CoordinateDirection.North_East, false, raw!, out bool mended);

        Assert.True(mended);
        Assert.Equal(6, installed.Length);
        Assert.Equal(new Vector2(-4, 8), installed[0]);
        Oracle.AssertCovers(Oracle.BallSide(triangle, origin, CoordinateDirection.North_East, ball), installed);
    }

    [Fact]
    public void Everything_marked_leaves_two_points_and_is_mended()
    {
        var origin = new Vector2(1, 2);
        var s = new CutState
        {
            directionChosen = CoordinateDirection.East_West,
            origin = origin,
            pointCollisionOne = new Vector2(4, 2),
            pointCollisionTwo = new Vector2(-4, 2),
            isRectContainPlayer = true,
            // A view smaller than the field: no vertex is inside the rectangle.
            rectNeedCheck = new Rect2(-3, -7, 6, 9),
            vertices = [.. Field],
        };

        Vector2[]? raw = CutGeometry.CalculateVerticesNeedDelete(s);
        Assert.Equal(V(-4, 2, 1, 2), raw);

        Vector2[] installed = CutCheck.Mend(Field, origin, CoordinateDirection.East_West, true, raw!, out bool mended);

        Assert.True(mended);
        Assert.Equal(V(-4, 2, 4, 2, 4, -8, -4, -8), installed);
    }

    [Fact]
    public void Counter_clockwise_result_is_mended()
    {
        var origin = new Vector2(1, 2);
        Vector2[] raw = V(-4, 8, -4, -8, 1, -8, 1, 8);

        Vector2[] installed = CutCheck.Mend(Field, origin, CoordinateDirection.North_South, true, raw, out bool mended);

        Assert.True(mended);
        Assert.Equal(V(-4, 8, 1, 8, 1, -8, -4, -8), installed);
    }

    [Theory]
    [InlineData(CoordinateDirection.North_South, true, new float[] { -4, 8, 1, 8, 1, -8, -4, -8 })]
    [InlineData(CoordinateDirection.North_South, false, new float[] { 1, 8, 4, 8, 4, -8, 1, -8 })]
    [InlineData(CoordinateDirection.East_West, true, new float[] { -4, 2, 4, 2, 4, -8, -4, -8 })]
    [InlineData(CoordinateDirection.North_East, true, new float[] { 1, 8, 4, 8, 4, 2, 1, 2 })]
    [InlineData(CoordinateDirection.North_East, false, new float[] { -4, 8, 1, 8, 1, 2, 4, 2, 4, -8, -4, -8 })]
    [InlineData(CoordinateDirection.South_West, false, new float[] { -4, 8, 4, 8, 4, -8, 1, -8, 1, 2, -4, 2 })]
    public void Clipped_region_is_clockwise_and_starts_top_left(CoordinateDirection direction, bool ballInside, float[] expected)
    {
        Assert.Equal(V(expected), CutCheck.ClippedRegion(Field, new Vector2(1, 2), direction, ballInside));
    }

    [Fact]
    public void Clipped_region_drops_collinear_and_repeated_vertices()
    {
        Vector2[] field = V(-4, 8, 0, 8, 4, 8, 4, 8, 4, -8, -4, -8, -4, 0);

        Assert.Equal(V(-4, 8, 1, 8, 1, -8, -4, -8), CutCheck.ClippedRegion(field, new Vector2(1, 2), CoordinateDirection.North_South, true));
    }

    [Fact]
    public void Clipped_region_of_an_unknown_direction_is_empty()
    {
        Assert.Empty(CutCheck.ClippedRegion(Field, new Vector2(1, 2), (CoordinateDirection)(-1), true));
    }

    [Theory]
    [InlineData(CoordinateDirection.North_South, true, 3.0 * 12.0)]
    [InlineData(CoordinateDirection.North_South, false, 6.0 * 12.0)]
    [InlineData(CoordinateDirection.North_East, true, 6.0 * 4.0)]
    [InlineData(CoordinateDirection.North_East, false, 9.0 * 12.0 - 6.0 * 4.0)]
    public void A_cut_clear_of_every_vertex_gets_its_region_without_the_overlay(CoordinateDirection direction, bool ballInside, double area)
    {
        Vector2[] box = CutScenario.V(-4.5f, 6f, 4.5f, 6f, 4.5f, -6f, -4.5f, -6f);
        var outline = new List<Vector2>();

        Assert.True(CutCheck.TryPlainRegion(box, new Vector2(-1.5f, 2f), direction, ballInside, outline, out double found));

        Assert.Equal(area, found, 4);
        Assert.Equal(area, Math.Abs(PolygonMath.SignedArea([.. outline])), 3);
    }

    [Fact]
    public void A_cut_through_a_vertex_is_left_to_the_overlay()
    {
        var outline = new List<Vector2>();

        Assert.False(CutCheck.TryPlainRegion(LShape, new Vector2(2.5f, 0f), CoordinateDirection.North_South, true, outline, out _));
    }
}
