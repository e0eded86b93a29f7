/*
 * Checks how the boundary turns a polygon into the playing field: the closed outline in the edge
 * collider and line renderer, the field's vertices, the item's return, the rescale of a small
 * field and the toggle between two shapes. Most tests build a GameRig, bring it into play, call
 * UpdatePolygonBoundary or raise the toggle, and read the result from the rig's static members. A
 * rescale runs over several frames, so tests that care about its end step the engine first. The
 * rig and the events are static, so state has to be reset after each test.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that use the same
/// static state.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class BoundaryControlTests : IDisposable
{
    /// <summary>
    /// A 10 by 10 square centred on the origin, without its upper left part (x below 2.5, y above
    /// 2.5). The toggle's field is compared with it corner by corner, so the starting corner and
    /// the clockwise order matter too.
    /// </summary>
    private static readonly Vector2[] LShape =
        [new(5f, 5f), new(5f, -5f), new(-5f, -5f), new(-5f, 2.5f), new(2.5f, 2.5f), new(2.5f, 5f)];

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so this runs between
    /// any two tests, also when one has failed.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    [Fact]
    public void Playing_builds_the_closed_outline_and_shows_the_spawn_object()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        BoundaryControl boundary = GameRig.Boundary;
        // The state before play is checked first; otherwise an outline built too early, or an
        // object that was visible from the start, would pass the checks below.
        Assert.False(boundary.spawnDirObject!.ActiveSelf);
        Assert.Empty(boundary.pointsList);

        GameRig.Manager.GameState = GameState.Playing;

        // The outline is closed by repeating the first corner at its end, so four corners give
        // five points.
        Vector2[] closed = [.. GameRig.InitialCorners, GameRig.InitialCorners[0]];
        Assert.Equal(closed, boundary.pointsList);
        Assert.Equal(closed, boundary.GetComponent<EdgeCollider2D>()!.Points);
        Assert.Equal(5, boundary.GetComponent<LineRenderer>()!.PositionCount);
        Assert.True(boundary.spawnDirObject.ActiveSelf);
    }

    [Theory]
    [InlineData(GameState.Prepare)]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.GameOver)]
    public void Other_states_leave_the_outline_alone(GameState state)
    {
        GameRig rig = GameRig.Create().Play();
        List<Vector2> outline = GameRig.Boundary.pointsList;

        // The handler is called directly, without the manager, so only the boundary's own reaction
        // to the state is tested.
        GameRig.Boundary.OnGameStateChanged(state, GameState.Playing);

        Assert.Same(outline, GameRig.Boundary.pointsList);
        Assert.Equal(5, outline.Count);
    }

    [Fact]
    public void Playing_again_rebuilds_the_outline_rather_than_appending_to_it()
    {
        GameRig rig = GameRig.Create().Play();
        // The field is cut before the restart, so the rebuild starts from an outline that differs
        // from the initial one.
        GameRig.Boundary.UpdatePolygonBoundary(GameRig.Rect(-4.5f, -5f, 4.5f, 3f));

        // Going through Prepare makes the next assignment a real change into Playing.
        GameRig.Manager.GameState = GameState.Prepare;
        GameRig.Manager.GameState = GameState.Playing;

        // Appending a second closed outline of five points to the first would give ten.
        Assert.Equal(5, GameRig.Boundary.pointsList.Count);
        Assert.Equal(5, GameRig.Boundary.GetComponent<EdgeCollider2D>()!.Points.Count);
    }

    [Fact]
    public void A_triangle_has_a_four_point_outline()
    {
        GameRig rig = GameRig.Create().Play();
        Vector2[] triangle = [new(-4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f)];

        GameRig.Boundary.UpdatePolygonBoundary(triangle);

        BoundaryControl boundary = GameRig.Boundary;
        Vector2[] closed = [.. triangle, triangle[0]];
        Assert.Equal(closed, boundary.pointsList);
        Assert.Equal(closed, boundary.GetComponent<EdgeCollider2D>()!.Points);
        LineRenderer line = boundary.GetComponent<LineRenderer>()!;
        Assert.Equal(4, line.PositionCount);
        // Index 3 is the closing point, so it must lie on the first corner again, at z = 0.
        Assert.Equal(new Vector3(triangle[0], 0f), line.GetPosition(3));
        // The field's own vertex list stays open: three corners, without the repeated one that the
        // outline has.
        Assert.Equal(triangle, GameRig.Field.verticesList);
    }

    /// <summary>
    /// The cut below is 3 wide and 4 high, so its diagonal is exactly 5. A minimum of 5 is not
    /// undercut, while 5.0000005f, the next float above 5, is enough to start a rescale. This pins
    /// the comparison as strict.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.0000005f, true)]
    public void The_field_is_grown_back_only_when_its_diagonal_is_below_the_minimum(float sizeMin, bool rescales)
    {
        GameRig rig = GameRig.Create(sizeMin: sizeMin).Play();

        GameRig.Boundary.UpdatePolygonBoundary(GameRig.Rect(-1f, -1f, 2f, 3f));

        Assert.Equal(rescales, GameRig.Boundary.IsScalingBoundary);
        // The flag is set as soon as the cut is installed, but the level only counts up in the
        // course of the rescale, so the frames must run before it is read.
        rig.Frames(60);
        Assert.Equal(rescales ? 1 : 0, GameRig.Boundary.currentLevel);
    }

    /// <summary>
    /// The box set below counts as 10 by 10, so each ratio is 10 divided by a side. For 4 by 2
    /// these are 2.5 and 5, and the smaller one wins; with 5 the field would grow to 20 wide and
    /// leave the box. At 20 by 1 the result is 0.5, so the factor can also shrink.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f, 2.5f)]
    [InlineData(2f, 4f, 2.5f)]
    [InlineData(5f, 5f, 2f)]
    [InlineData(20f, 1f, 0.5f)]
    public void The_rescale_factor_is_the_smaller_ratio_to_the_initial_box(float width, float height, float expected)
    {
        GameRig rig = GameRig.Create(sizeMin: 0f);
        rig.Frames(1);
        // Set after the first frame, so that start-up cannot overwrite the box the expected
        // numbers rest on.
        GameRig.Background.boundInit = new Bounds(Vector3.Zero, new Vector3(5f, 5f, 0f));

        GameRig.Field.UpdateMesh(GameRig.Rect(0f, 0f, width, height));

        Assert.Equal(expected, GameRig.Boundary.GetMinProportion());
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(3f, 0f)]
    public void A_field_without_width_or_height_is_not_rescaled(float width, float height)
    {
        GameRig rig = GameRig.Create().Play();
        // Three points on one vertical or horizontal line: for (0, 3) they are (1, 1), (1, 4) and
        // (1, 2.5), so the width is zero and a ratio to it would divide by zero.
        Vector2[] flat = [new(1f, 1f), new(1f + width, 1f + height), new(1f + width / 2f, 1f + height / 2f)];
        GameRig.Field.UpdateMesh(flat);

        Assert.Equal(0f, GameRig.Boundary.GetMinProportion());
        // The field was filled directly through UpdateMesh, so the size check is called by hand
        // here. A proportion of 0 has to mean no rescale, since growing by it would collapse the
        // field to a point.
        GameRig.Boundary.CheckBoundSizePolygon();
        rig.Frames(60);

        Assert.False(GameRig.Boundary.IsScalingBoundary);
        Assert.Equal(0, GameRig.Boundary.currentLevel);
        Assert.Equal(flat, GameRig.Field.verticesList);
    }

    /// <summary>
    /// The count is how many of three collinear points are handed over. Even all three enclose no
    /// area, so the number of points alone is not enough to accept a polygon.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_cut_that_yields_no_real_polygon_keeps_the_field_and_clears_the_cut(int count)
    {
        GameRig rig = GameRig.Create().Play();
        Vector2[] collinear = [new(-1f, -1f), new(0f, 0f), new(1f, 1f)];
        Vector2[] polygon = collinear[..count];
        DragDirObject item = GameRig.Item;
        // Taken off its parent as during a cut, so that the return to it can be seen even though
        // the polygon is refused.
        item.Transform.SetParent(null);

        GameRig.Boundary.UpdatePolygonBoundary(polygon);

        Assert.Equal(GameRig.InitialCorners, GameRig.Field.verticesList);
        Assert.Equal(5, GameRig.Boundary.pointsList.Count);
        Assert.Same(item.parent, item.Transform.Parent);
        Assert.False(GameRig.Boundary.IsScalingBoundary);
    }

    [Fact]
    public void Raising_the_scaling_flag_twice_reports_once()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        var reports = new List<bool>();
        GameEvents.RescaleStarted += () => reports.Add(true);
        GameEvents.RescaleFinished += () => reports.Add(false);

        GameRig.Boundary.IsScalingBoundary = true;
        // Setting the value it already has must not raise RescaleStarted again, or listeners would
        // see two starts for one finish.
        GameRig.Boundary.IsScalingBoundary = true;
        GameRig.Boundary.IsScalingBoundary = false;

        Assert.Equal([true, false], reports);
    }

    [Fact]
    public void A_cut_outside_a_rescale_sends_the_item_home_and_leaves_the_background()
    {
        GameRig rig = GameRig.Create().Play();
        Mesh background = GameRig.Background.filter!.mesh!;
        DragDirObject item = GameRig.Item;
        item.Transform.SetParent(null);
        item.Transform.Position = new Vector3(0f, 2f, 0f);

        GameRig.Boundary.UpdatePolygonBoundary(GameRig.Rect(-4.5f, -5f, 4.5f, 2f));

        Assert.Same(item.parent, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        // Rebuilding the background empties the old mesh and puts another in its place, so the
        // same instance with four vertices shows that no rebuild took place.
        Assert.Same(background, GameRig.Background.filter.mesh);
        Assert.Equal(4, background.Vertices.Length);
        Assert.False(GameRig.Boundary.IsScalingBoundary);
    }

    [Fact]
    public void An_install_in_scaling_mode_leaves_the_cut_alone_and_starts_no_rescale()
    {
        GameRig rig = GameRig.Create().Play();
        DragDirObject item = GameRig.Item;
        item.Transform.SetParent(null);
        item.Transform.Position = new Vector3(0f, 2f, 0f);
        // Raised by hand, so the boundary is in scaling mode with no rescale behind it. The
        // routine count is taken after this, and any increase must then come from the install.
        GameRig.Boundary.IsScalingBoundary = true;
        int routines = rig.Engine.Routines.ActiveCount;
        // A 1 by 1 field has a diagonal of about 1.4, the kind of size that starts a rescale
        // outside scaling mode.
        Vector2[] small = GameRig.Rect(0f, 0f, 1f, 1f);

        GameRig.Boundary.UpdatePolygonBoundary(small);

        Assert.Null(item.Transform.Parent);
        Assert.Equal(new Vector3(0f, 2f, 0f), item.Transform.Position);
        Assert.Equal(routines, rig.Engine.Routines.ActiveCount);
        // The new shape still reaches the field and the collider; scaling mode holds back only the
        // item's return and the size check.
        Assert.Equal(small, GameRig.Field.verticesList);
        Assert.Equal([.. small, small[0]], GameRig.Boundary.GetComponent<EdgeCollider2D>()!.Points);
        rig.Frames(60);
        Assert.Equal(0, GameRig.Boundary.currentLevel);
    }

    [Fact]
    public void Two_toggles_swap_in_the_L_and_restore_the_initial_field()
    {
        GameRig rig = GameRig.Create().Play();
        BoundaryControl boundary = GameRig.Boundary;
        var installs = new List<(Vector2[] Field, bool Scaling, bool Toggle)>();
        // The corners are copied when the event is raised, so each entry keeps the field as it was
        // at that install.
        GameEvents.FieldInstalled += (field, scaling, toggle) => installs.Add((field.ToArray(), scaling, toggle));

        UIManager.RaiseChangePolygon();

        Assert.Equal(LShape, GameRig.Field.verticesList);
        // Six corners and the closing point.
        Assert.Equal(7, boundary.pointsList.Count);
        Assert.Equal(7, boundary.GetComponent<EdgeCollider2D>()!.Points.Count);
        Assert.Equal(6, GameRig.Background.filter!.mesh!.Vertices.Length);
        Assert.Equal(1, boundary.countClick);

        UIManager.RaiseChangePolygon();

        Assert.Equal(GameRig.InitialCorners, GameRig.Field.verticesList);
        Assert.Equal(5, boundary.pointsList.Count);
        Assert.Equal(4, GameRig.Background.filter.mesh!.Vertices.Length);
        // The count goes from 0 to 1 and back to 0, so it tells which of the two shapes is in
        // place rather than how often the toggle was used.
        Assert.Equal(0, boundary.countClick);
        Assert.Equal(0, boundary.currentLevel);
        Assert.Equal(1, GameRig.Background.fieldsPassedList.Count);
        Assert.False(boundary.IsScalingBoundary);
        Assert.Equal([LShape, GameRig.InitialCorners], installs.Select(i => i.Field));
        // A toggle reports itself as a toggle and not as part of a rescale, in both directions.
        Assert.All(installs, i => Assert.Equal((false, true), (i.Scaling, i.Toggle)));
    }

    [Fact]
    public void A_disabled_boundary_hears_neither_the_game_state_nor_the_toggle()
    {
        GameRig rig = GameRig.Create().Play();
        List<Vector2> outline = GameRig.Boundary.pointsList;

        GameRig.Boundary.Enabled = false;
        GameRig.Manager.GameState = GameState.Prepare;
        GameRig.Manager.GameState = GameState.Playing;
        UIManager.RaiseChangePolygon();

        Assert.Same(outline, GameRig.Boundary.pointsList);
        Assert.Equal(GameRig.InitialCorners, GameRig.Field.verticesList);
        Assert.Equal(0, GameRig.Boundary.countClick);
    }

    [Fact]
    public void The_toggle_is_ignored_while_the_field_rescales()
    {
        GameRig rig = GameRig.Create().Play();
        Vector2[] cut = GameRig.Rect(-1f, -1f, 1f, 1f);
        GameRig.Boundary.UpdatePolygonBoundary(cut);
        // Without this the test would prove nothing: the toggle has to arrive while the rescale is
        // running.
        Assert.True(GameRig.Boundary.IsScalingBoundary);

        UIManager.RaiseChangePolygon();

        Assert.Equal(0, GameRig.Boundary.countClick);
        Assert.Equal(4, GameRig.Field.verticesList.Count);
        // The 2 by 2 cut grows by 4.5 to 9 by 9. Had the toggle got through, another shape would
        // be here.
        rig.FinishRescale();
        // The grown square, recentred where the first field was.
        Assert.Equal(GameRig.Rect(-4.5f, -4f, 4.5f, 5f), GameRig.Field.verticesList);
    }

    [Fact]
    public void The_toggle_is_ignored_while_a_cut_grows()
    {
        GameRig rig = GameRig.Create().Play();
        // This flag alone stands for a growing cut; no line is drawn in this test.
        DrawLines.Instance!.canEnterToDirItem = false;

        UIManager.RaiseChangePolygon();

        Assert.Equal(GameRig.InitialCorners, GameRig.Field.verticesList);
        Assert.Equal(0, GameRig.Boundary.countClick);
    }

    [Fact]
    public void The_toggle_keeps_the_ball_inside_the_new_field()
    {
        // The ball starts in the part the L lacks, above y = 2.5 and left of x = 2.5, so the
        // toggle has to move it.
        GameRig rig = GameRig.Create(ballAt: new Vector3(-4f, 5.5f, 0f)).Play();

        UIManager.RaiseChangePolygon();

        Vector3 p = GameRig.Ball.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        Assert.True(PolygonMath.ContainsStrictly(LShape, at));
        // Being inside is not enough: the ball must also keep at least 0.15 from the nearest edge.
        Assert.True(PolygonMath.DistanceToBoundary(LShape, at) >= 0.15f);
    }

    [Fact]
    public void The_toggle_leaves_a_ball_well_inside_where_it_is()
    {
        // The nearest edge of the L is the bottom one at y = -5, 3 units away, so there is no
        // reason to move the ball.
        GameRig rig = GameRig.Create(ballAt: new Vector3(1f, -2f, 0f)).Play();

        UIManager.RaiseChangePolygon();

        Assert.Equal(new Vector3(1f, -2f, 0f), GameRig.Ball.Transform.Position);
    }

    [Fact]
    public void After_rescales_the_toggle_brings_the_camera_back_over_its_shapes()
    {
        GameRig rig = GameRig.Create().Play();
        GameRig.Boundary.UpdatePolygonBoundary(GameRig.Rect(1f, 1f, 3f, 3f));
        rig.FinishRescale();
        // The cut lies around (2, 2), so the rescale leaves the camera off its first place.
        // Without that, the check after the toggle would pass on a camera that never moved.
        Assert.NotEqual(new Vector3(0f, 0f, -10f), GameRig.Camera.Transform.Position);

        UIManager.RaiseChangePolygon();

        Assert.Equal(new Vector3(0f, 0f, -10f), GameRig.Camera.Transform.Position);
    }
}
