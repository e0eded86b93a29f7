using System.Numerics;
using static Sundra.Tests.CutScenario;

namespace Sundra.Tests;

public sealed class CutCheckTests
{
    /// <summary>
    /// Eight wide and sixteen high, with the corners at (±4, ±8).
    /// </summary>
    private static readonly Vector2[] Field = V(-4, 8, 4, 8, 4, -8, -4, -8);
    /// <summary>
    /// A square of ten with its upper left part missing; the inner corner is at (2.5, 2.5).
    /// </summary>
    private static readonly Vector2[] LShape = V(5, 5, 5, -5, -5, -5, -5, 2.5f, 2.5f, 2.5f, 2.5f, 5);

    // Where the ball is only chooses between pieces; these regions come in one.
    private static readonly Vector2 OnePieceBall = new(-3, -7);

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
        var ball = new Vector2(ballX, ballY);

        // In both fields the vertices at indices 1 to 3 go, and three new points take their place.
        // In the first, (-4, 2), (1, 2) and (1, -8) end up between (-4, -8) and (-2, -8).
        Vector2[]? raw = Split(Prepare(field, origin, direction, ball));

        Assert.Equal(V(expected), raw);
        // A second opinion: Oracle works out the ball's side from the field and the cut, without
        // looking at the raw outline.
        Oracle.AssertCovers(Oracle.BallSide(field, origin, direction, ball), raw!);
    }

    [Fact]
    public void Cut_along_a_field_edge_is_mended_to_the_field_on_the_ball_side()
    {
        Vector2[] field = V(-4, 8, 0, 8, 0, 0, 4, 0, 4, -8, 0, -8, -4, -8);
        var origin = new Vector2(0, -2);
        CutInput cut = Prepare(field, origin, CoordinateDirection.North_South, new Vector2(2, -4));

        Vector2[]? raw = Split(cut);
        // The upward end of the cut ran on along the field's own edge at x = 0 up to (0, 8), so
        // the outline would close with a slanted edge from there to (4, 0).
        Assert.Equal(V(4, 0, 4, -8, 0, -8, 0, 8), raw);

        Vector2[] installed = CutCheck.Mend(field, origin, CoordinateDirection.North_South, false, cut.Ball, raw!, out bool mended);

        Assert.True(mended);
        // The end is pulled back to (0, 0), where the kept part stops. The result still starts at
        // (4, 0) as the raw outline did, and not at its top left corner.
        Assert.Equal(V(4, 0, 4, -8, 0, -8, 0, 0), installed);
    }

    [Fact]
    public void Collision_point_on_a_surviving_vertex_is_mended_without_the_repeat()
    {
        var origin = new Vector2(2.5f, 0);
        CutInput cut = Prepare(LShape, origin, CoordinateDirection.North_East, new Vector2(4, 1));

        Vector2[]? raw = Split(cut);
        // The upward ray meets the field at its inner corner (2.5, 2.5), which survives as a
        // vertex too and is therefore listed twice.
        Assert.Equal(V(5, 5, 5, 0, 2.5f, 0, 2.5f, 2.5f, 2.5f, 2.5f, 2.5f, 5), raw);

        Vector2[] installed = CutCheck.Mend(LShape, origin, CoordinateDirection.North_East, true, cut.Ball, raw!, out bool mended);

        Assert.True(mended);
        // Both copies go and not just one, because the point lies in the middle of the straight
        // edge from (2.5, 0) to (2.5, 5).
        Assert.Equal(V(5, 5, 5, 0, 2.5f, 0, 2.5f, 5), installed);
    }

    [Fact]
    public void Cut_along_a_thin_step_keeps_the_corner_that_the_tidy_up_marked()
    {
        // The horizontal line through the origin runs along the step's lower edge; its corner
        // (3, -3) is marked with the vertices on the line, and the split cuts a sliver off the step.
        Vector2[] field = V(4.5f, -3, 4.5f, -6, -4, -6, -4, -2.9999f, 0, -2.9999f, 0, 1, 2, 1, 2, -2.9999f, 3, -2.9999f, 3, -3);
        var origin = new Vector2(-2, -3);
        CutInput cut = Prepare(field, origin, CoordinateDirection.East_South, new Vector2(-3, -5));

        Vector2[]? raw = Split(cut);
        // The raw outline lacks (3, -3) and keeps (4.5, -3), so it closes with a slanted edge from
        // (3, -2.9999) to a corner that the kept part reaches only along a line without width.
        Assert.Equal(V(4.5f, -3, -2, -3, -2, -6, -4, -6, -4, -2.9999f, 0, -2.9999f, 0, 1, 2, 1, 2, -2.9999f, 3, -2.9999f), raw);

        Vector2[] installed = CutCheck.Mend(field, origin, CoordinateDirection.East_South, false, cut.Ball, raw!, out bool mended);

        Assert.True(mended);
        // The corner (3, -3) is back and (4.5, -3) is gone. The strip between y = -3 and y =
        // -2.9999 stays, because at 0.0001 high it is still real area.
        Assert.Equal(V(-2, -3, -2, -6, -4, -6, -4, -2.9999f, 0, -2.9999f, 0, 1, 2, 1, 2, -2.9999f, 3, -2.9999f, 3, -3), installed);
    }

    [Fact]
    public void Cut_a_hair_beside_a_field_edge_runs_along_that_edge()
    {
        Vector2[] field = V(3.5f, -4, 2.5f, -4, 2.5f, -3, -5, -3, -5, 0, 3.5f, 0);
        var origin = new Vector2(2.500004f, -1);
        CutInput cut = Prepare(field, origin, CoordinateDirection.North_South, new Vector2(1, -2));

        Vector2[]? raw = Split(cut);
        // The cut runs 0.000004 to the right of the edge at x = 2.5, which leaves a sliver of that
        // width between y = -4 and y = -3.
        Assert.Equal(V(2.500004f, 0, 2.500004f, -4, 2.5f, -4, 2.5f, -3, -5, -3, -5, 0), raw);

        Vector2[] installed = CutCheck.Mend(field, origin, CoordinateDirection.North_South, true, cut.Ball, raw!, out bool mended);

        Assert.True(mended);
        // The cut is moved onto the edge at x = 2.5, so the sliver has no width left and
        // disappears along with its corners.
        Assert.Equal(V(2.5f, 0, 2.5f, -3, -5, -3, -5, 0), installed);
    }

    [Fact]
    public void Nothing_marked_puts_the_points_on_the_wrong_edge_and_is_mended()
    {
        Vector2[] triangle = V(-4, 8, 6, -8, -4, -8);
        var origin = new Vector2(-2, 0);
        var ball = new Vector2(-3, -5);
        CutResult made = Cut.Make(Prepare(triangle, origin, CoordinateDirection.North_East, ball));

        Vector2[]? raw = made.Raw;
        // The removed quadrant meets only the slanted edge and holds no vertex of the triangle.
        // With no run to replace, the three points go to the end of the list, between (-4, -8) and
        // (-4, 8), although they belong between the first two vertices.
        Assert.Equal<Vector2>([.. triangle, made.PointOne, origin, made.PointTwo], raw!);

        Vector2[] installed = CutCheck.Mend(triangle, origin, CoordinateDirection.North_East, false, ball, raw!, out bool mended);

        Assert.True(mended);
        // The three corners of the triangle plus the two meeting points and the origin.
        Assert.Equal(6, installed.Length);
        Assert.Equal(new Vector2(-4, 8), installed[0]);
        Oracle.AssertCovers(Oracle.BallSide(triangle, origin, CoordinateDirection.North_East, ball), installed);
    }

    [Fact]
    public void Everything_marked_leaves_two_points_and_is_mended()
    {
        var origin = new Vector2(1, 2);
        // A view smaller than the field: no vertex is inside the rectangle.
        var side = new KeptSideRectangle(new Rect2(-3, -7, 6, 9), true, new Vector2(4, 2), new Vector2(-4, 2));

        Vector2[]? raw = FieldSplit.CalculateVerticesNeedDelete(Bare(CoordinateDirection.East_West, origin), side, [.. Field]);
        // All four vertices count as removed, and the two points left enclose no area.
        Assert.Equal(V(-4, 2, 1, 2), raw);

        Vector2[] installed = CutCheck.Mend(Field, origin, CoordinateDirection.East_West, true, new Vector2(0, -5), raw!, out bool mended);

        Assert.True(mended);
        // Nothing of this can be taken from a two-point outline, so Mend has to build the lower
        // part from the field and the cut.
        Assert.Equal(V(-4, 2, 4, 2, 4, -8, -4, -8), installed);
    }

    [Fact]
    public void Counter_clockwise_result_is_mended()
    {
        var origin = new Vector2(1, 2);
        // Exactly the corners of the right region, but running the other way round; the direction
        // alone makes the outline unfit.
        Vector2[] raw = V(-4, 8, -4, -8, 1, -8, 1, 8);

        Vector2[] installed = CutCheck.Mend(Field, origin, CoordinateDirection.North_South, true, new Vector2(-3, 0), raw, out bool mended);

        Assert.True(mended);
        Assert.Equal(V(-4, 8, 1, 8, 1, -8, -4, -8), installed);
    }

    /// <summary>
    /// These cases fix what ballInside means for each direction: left of the line for North_South,
    /// below it for East_West, and within the named quadrant for the corner cuts. When it is false
    /// the rest of the field is kept, which for a corner cut is an L.
    /// </summary>
    [Theory]
    [InlineData(CoordinateDirection.North_South, true, new float[] { -4, 8, 1, 8, 1, -8, -4, -8 })]
    [InlineData(CoordinateDirection.North_South, false, new float[] { 1, 8, 4, 8, 4, -8, 1, -8 })]
    [InlineData(CoordinateDirection.East_West, true, new float[] { -4, 2, 4, 2, 4, -8, -4, -8 })]
    [InlineData(CoordinateDirection.North_East, true, new float[] { 1, 8, 4, 8, 4, 2, 1, 2 })]
    [InlineData(CoordinateDirection.North_East, false, new float[] { -4, 8, 1, 8, 1, 2, 4, 2, 4, -8, -4, -8 })]
    [InlineData(CoordinateDirection.South_West, false, new float[] { -4, 8, 4, 8, 4, -8, 1, -8, 1, 2, -4, 2 })]
    public void Clipped_region_is_clockwise_and_starts_top_left(CoordinateDirection direction, bool ballInside, float[] expected)
    {
        Assert.Equal(V(expected), CutCheck.ClippedRegion(Field, new Vector2(1, 2), direction, ballInside, OnePieceBall));
    }

    [Fact]
    public void Clipped_region_drops_collinear_and_repeated_vertices()
    {
        // Of the extra points, (0, 8) and (-4, 0) lie on edges of the kept left part and must be
        // dropped there. The repeated (4, 8) is on the side cut away, but it still passes through
        // the clipping.
        Vector2[] field = V(-4, 8, 0, 8, 4, 8, 4, 8, 4, -8, -4, -8, -4, 0);

        Assert.Equal(V(-4, 8, 1, 8, 1, -8, -4, -8), CutCheck.ClippedRegion(field, new Vector2(1, 2), CoordinateDirection.North_South, true, OnePieceBall));
    }

    [Fact]
    public void Clipped_region_drops_a_vertex_in_the_middle_of_a_slanted_edge()
    {
        // (1, 0) halves the edge from (-4, 8) to (6, -8), which the cut at x = 3.5 meets at (3.5, -4).
        Vector2[] triangle = V(-4, 8, 1, 0, 6, -8, -4, -8);

        // The dropped vertex shares neither coordinate with its neighbours, so comparing x or y
        // would not find it; the test has to be on the direction of the edges.
        Assert.Equal(V(-4, 8, 3.5f, -4, 3.5f, -8, -4, -8),
            CutCheck.ClippedRegion(triangle, new Vector2(3.5f, -5), CoordinateDirection.North_South, true, OnePieceBall));
    }

    [Fact]
    public void Clipped_region_of_an_unknown_direction_is_empty()
    {
        // A value that names no direction gives an empty outline and no exception.
        Assert.Empty(CutCheck.ClippedRegion(Field, new Vector2(1, 2), (CoordinateDirection)(-1), true, OnePieceBall));
    }

    [Theory]
    [InlineData(CoordinateDirection.North_South, true, 3.0 * 12.0)]
    [InlineData(CoordinateDirection.North_South, false, 6.0 * 12.0)]
    [InlineData(CoordinateDirection.North_East, true, 6.0 * 4.0)]
    [InlineData(CoordinateDirection.North_East, false, 9.0 * 12.0 - 6.0 * 4.0)]
    public void A_cut_clear_of_every_vertex_gets_its_region_without_the_overlay(CoordinateDirection direction, bool ballInside, double area)
    {
        // Nine wide and twelve high. From (-1.5, 2) there are 3 units to the left wall, 6 to the
        // right one and 4 to the top, which gives the factors in the cases above.
        Vector2[] box = CutScenario.V(-4.5f, 6f, 4.5f, 6f, 4.5f, -6f, -4.5f, -6f);
        var outline = new List<Vector2>();

        Assert.True(CutCheck.TryPlainRegion(box, new Vector2(-1.5f, 2f), direction, ballInside, outline, out double found));

        Assert.Equal(area, found, 4);
        // The reported area and the outline are checked separately, so they have to describe the
        // same region. The sign only tells the direction the outline runs in.
        Assert.Equal(area, Math.Abs(PolygonMath.SignedArea([.. outline])), 3);
    }

    [Fact]
    public void A_cut_along_an_edge_gets_the_overlay_s_region_without_the_overlay()
    {
        var origin = new Vector2(2.5f, 0f);

        Vector2[]? plain = CutCheck.PlainClippedRegion(LShape, origin, CoordinateDirection.North_South, true);

        Assert.NotNull(plain);
        Assert.Equal(CutCheck.ClippedRegion(LShape, origin, CoordinateDirection.North_South, true, new Vector2(0, 0)), plain);
    }

    [Fact]
    public void A_cut_whose_line_the_outline_only_touches_is_left_to_the_overlay()
    {
        // The bottom's middle vertex reaches up to the cut from the kept side.
        Vector2[] field = V(0, 2, 4, 2, 4, 0, 3, 0, 2, 1, 1, 0, 0, 0);

        Assert.Null(CutCheck.PlainClippedRegion(field, new Vector2(0.5f, 1f), CoordinateDirection.East_West, true));
    }

    [Fact]
    public void A_field_that_crosses_itself_is_mended_to_a_simple_polygon()
    {
        // The two left edges cross at (-1.5, 2); the cut at x = 2 meets the outline only twice.
        Vector2[] field = V(0, 4, 4, 4, 4, 0, 0, 0, -3, 4, -3, 0);
        var origin = new Vector2(2, 1);
        var ball = new Vector2(1, 1);
        // The left part as a plain split would leave it, with the crossing still in it.
        Vector2[] crossed = V(2, 0, 0, 0, -3, 4, -3, 0, 0, 4, 2, 4);

        Vector2[] installed = CutCheck.Mend(field, origin, CoordinateDirection.North_South, true, ball, crossed, out bool mended);

        Assert.True(mended);
        // The exact corners are left open; what matters is that no edges cross and that the ball
        // is still inside.
        Assert.True(PolygonMath.IsClearlySimple(installed), Oracle.Show(installed));
        Assert.True(PolygonMath.ContainsStrictly(installed, ball), Oracle.Show(installed));
    }

    /// <summary>
    /// The way to the kept region a case is meant to exercise; FieldFor picks the field and asserts
    /// that it takes that way.
    /// </summary>
    public enum Path
    {
        Plain,
        Overlay,
    }

    // A step; cut at x = 2 with the ball on the left, the kept region is (0, 2), (1, 2), (1, 1), (2, 1), (2, 0), (0, 0).
    private static readonly Vector2[] Step = V(0, 2, 1, 2, 1, 1, 3, 1, 3, 0, 0, 0);

    // The same step with a vertex a hair beside the cut (beyond the snap), which leaves the region to the overlay.
    private static readonly Vector2[] StepWithVertexOnTheCut = V(0, 2, 1, 2, 1, 1, 3, 1, 3, 0, 2.00005f, 0, 0, 0);

    /// <summary>
    /// Both step fields must give this region of area 3, whatever split is handed in.
    /// </summary>
    private static readonly Vector2[] StepRegion = V(0, 2, 1, 2, 1, 1, 2, 1, 2, 0, 0, 0);

    /// <summary>
    /// Each wrong split runs once per way, since both have to reject it. The first shows why area
    /// is not enough: with (1, 1) and (2, 1) swapped it is still 3.
    /// </summary>
    [Theory]
    // Same vertices, same area, every corner on the other's outline, but two corners swapped: a different shape.
    [InlineData(Path.Plain, new float[] { 0, 2, 1, 2, 2, 1, 1, 1, 2, 0, 0, 0 })]
    [InlineData(Path.Overlay, new float[] { 0, 2, 1, 2, 2, 1, 1, 1, 2, 0, 0, 0 })]
    // One corner a hair off: it would leave an edge off the axis.
    [InlineData(Path.Plain, new float[] { 0, 2, 1, 2, 1, 1, 2.000001f, 1, 2, 0, 0, 0 })]
    [InlineData(Path.Overlay, new float[] { 0, 2, 1, 2, 1, 1, 2.000001f, 1, 2, 0, 0, 0 })]
    // The step left out.
    [InlineData(Path.Plain, new float[] { 0, 2, 1, 2, 1, 0, 0, 0 })]
    [InlineData(Path.Overlay, new float[] { 0, 2, 1, 2, 1, 0, 0, 0 })]
    // The region's corners in order up to the last, which is left out (a slanted edge closes it), and one point
    // in the middle of an edge to make up the count.
    [InlineData(Path.Plain, new float[] { 0, 2, 0.5f, 2, 1, 2, 1, 1, 2, 1, 2, 0 })]
    [InlineData(Path.Overlay, new float[] { 0, 2, 0.5f, 2, 1, 2, 1, 1, 2, 1, 2, 0 })]
    // The region and a spike folding back along the cut.
    [InlineData(Path.Plain, new float[] { 0, 2, 1, 2, 1, 1, 2, 1, 2, -0.5f, 2, 0, 0, 0 })]
    [InlineData(Path.Overlay, new float[] { 0, 2, 1, 2, 1, 1, 2, 1, 2, -0.5f, 2, 0, 0, 0 })]
    // The region with an extra corner beyond it.
    [InlineData(Path.Plain, new float[] { 0, 2, 1, 2, 1, 1, 2, 1, 2, 0, 1, 0, 1, -1, 0, -1 })]
    [InlineData(Path.Overlay, new float[] { 0, 2, 1, 2, 1, 1, 2, 1, 2, 0, 1, 0, 1, -1, 0, -1 })]
    public void Split_that_is_not_the_kept_region_is_mended(Path path, float[] split)
    {
        Vector2[] field = FieldFor(path);

        Vector2[] installed = CutCheck.Mend(field, new Vector2(2, 0.5f), CoordinateDirection.North_South, true, new Vector2(0.5f, 0.5f), V(split), out bool mended);

        Assert.True(mended);
        // The wrong splits differ but the result does not, so nothing of the faulty outline is
        // carried over.
        Assert.Equal(StepRegion, installed);
    }

    [Theory]
    [InlineData(Path.Plain, new float[] { 0, 2, 1, 2, 1, 1, 2, 1, 2, 0, 0, 0 })]
    [InlineData(Path.Overlay, new float[] { 0, 2, 1, 2, 1, 1, 2, 1, 2, 0, 0, 0 })]
    // Starting at another corner.
    [InlineData(Path.Plain, new float[] { 1, 1, 2, 1, 2, 0, 0, 0, 0, 2, 1, 2 })]
    [InlineData(Path.Overlay, new float[] { 1, 1, 2, 1, 2, 0, 0, 0, 0, 2, 1, 2 })]
    public void Split_with_exactly_the_kept_regions_outline_is_installed_as_it_is(Path path, float[] split)
    {
        Vector2[] raw = V(split);

        Vector2[] installed = CutCheck.Mend(FieldFor(path), new Vector2(2, 0.5f), CoordinateDirection.North_South, true, new Vector2(0.5f, 0.5f), raw, out bool mended);

        Assert.False(mended);
        // A correct split comes back as the very same array. It may start at any corner, so the
        // comparison has to go round the outline and not index by index.
        Assert.Same(raw, installed);
    }

    [Theory]
    [InlineData(Path.Plain)]
    [InlineData(Path.Overlay)]
    public void Split_with_points_in_the_middle_of_its_edges_is_installed_without_them(Path path)
    {
        // The right outline with (2, 0.5) and (0.5, 2) added in the middle of straight edges.
        Vector2[] raw = V(2, 1, 2, 0.5f, 2, 0, 0, 0, 0, 2, 0.5f, 2, 1, 2, 1, 1);

        Vector2[] installed = CutCheck.Mend(FieldFor(path), new Vector2(2, 0.5f), CoordinateDirection.North_South, true, new Vector2(0.5f, 0.5f), raw, out bool mended);

        // Dropping such points leaves the shape as it was, so it does not count as mending.
        Assert.False(mended);
        Assert.Equal(V(2, 1, 2, 0, 0, 0, 0, 2, 1, 2, 1, 1), installed);
    }

    private static Vector2[] FieldFor(Path path)
    {
        Vector2[] field = path == Path.Plain ? Step : StepWithVertexOnTheCut;
        // Without this check a change to TryPlainRegion could send both variants the same way, and
        // half of the cases would test nothing new.
        Assert.Equal(path == Path.Plain, CutCheck.TryPlainRegion(field, new Vector2(2, 0.5f), CoordinateDirection.North_South, true, [], out _));
        return field;
    }

    /// <summary>
    /// In both cases the cut runs 0.0000012 below an edge at y = 2.5. Snapped onto that edge, it
    /// removes the thin strip that joined the two remaining pieces, and only the ball can tell
    /// which one to keep.
    /// </summary>
    public static TheoryData<string, Vector2[], float, float, CoordinateDirection, Vector2, Vector2[]> PiecesJoinedByNothing => new()
    {
        {
            // The origin a hair below the L's inner edge: the lower-left piece is the larger one.
            "L-shape", LShape, 0.7988224f, 2.4999988f, CoordinateDirection.East_South, new Vector2(3.3f, 4.3f),
            V(2.5f, 5, 5, 5, 5, 2.5f, 2.5f, 2.5f)
        },
        {
            // The origin well inside; only the line runs a hair below the notch's floor.
            "notch", V(-5, 5, 1, 5, 1, 2.5f, 3, 2.5f, 3, 5, 5, 5, 5, -5, -5, -5), -2f, 2.4999988f, CoordinateDirection.East_South,
            new Vector2(4, 4), V(3, 5, 5, 5, 5, 2.5f, 3, 2.5f)
        },
    };

    [Theory]
    [MemberData(nameof(PiecesJoinedByNothing))]
    public void Of_pieces_the_snapped_cut_leaves_apart_the_one_holding_the_ball_is_kept(
        string name, Vector2[] field, float x, float y, CoordinateDirection direction, Vector2 ball, Vector2[] expected)
    {
        _ = name;
        var origin = new Vector2(x, y);

        // The ball is outside the quadrant removed, hence false; of what remains, the piece around
        // the ball must be returned and not the larger one.
        Assert.Equal(expected, CutCheck.ClippedRegion(field, origin, direction, false, ball));

        // The same cut taken through the whole of Cut.Make. Here the polygon is checked by its
        // holding the ball and by its number of corners, not by exact coordinates.
        Vector2[]? installed = Cut.Make(Prepare(field, origin, direction, ball)).Polygon;
        Assert.True(PolygonMath.ContainsStrictly(installed, ball), $"ball outside {Oracle.Show(installed!)}");
        Assert.Equal(expected.Length, installed!.Length);
    }

    /// <summary>
    /// The refused origins lie 0.0000012, 0.000005 and 0.00002 from the outline and the nearest
    /// allowed one 0.0002, so the limit is somewhere between the last two. The point (6, 0) is far
    /// from the outline but outside the field.
    /// </summary>
    [Theory]
    [InlineData(0.7988224f, 2.4999988f, false)]
    [InlineData(-4.999995f, 0f, false)]
    [InlineData(-4.99998f, 0f, false)]
    [InlineData(-4.9998f, 0f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(6f, 0f, false)]
    public void A_cut_starts_only_well_clear_of_the_outline(float x, float y, bool allowed)
    {
        Assert.Equal(allowed, CutCheck.CanCutFrom(LShape, new Vector2(x, y)));
    }

    [Fact]
    public void No_cut_starts_so_near_an_edge_that_a_rescale_merges_its_corners()
    {
        // Reached by a careless player: the origin is a hair more than the snap from the edge at x = 3.547266, so
        // the cut would keep two corners 1e-5 apart, and one rescale later they were 9.8e-6 apart.
        Vector2[] field = V(3.547266f, 2.724829f, 3.547266f, 0.9588774f, 4.5f, 0.9588774f, 4.5f, 0.20499673f,
            3.547256f, 0.20499673f, 3.547256f, -0.45571202f, -1.1424055f, -0.45571202f, -1.1424055f, 0.15941745f,
            -4.112295f, 0.15941745f, -4.112295f, 2.5186393f, 2.9909225f, 2.5186393f, 2.9909225f, 2.724829f);

        // About 0.00001 to the left of the edge at x = 3.547266, at a height where that edge runs.
        Assert.False(CutCheck.CanCutFrom(field, new Vector2(3.547256f, 1.3242788f)));
        // At the same height but about 0.047 from the edge a cut may start, so it is the distance
        // and not the field that forbids the other one.
        Assert.True(CutCheck.CanCutFrom(field, new Vector2(3.5f, 1.3242788f)));
    }
}
