/*
 * Tests how a cut is shot, grown and finished, driving DrawLines through a CuttingScene that loads
 * the scene, runs its first frame and sets a rectangular field unless another is given. A typical
 * test places the item at an origin, calls ShootRays, runs frames while the two lines grow, and
 * then reads the renderers, the edge colliders and LastCut. ShootRays answers whether a cut
 * started, and it takes the first growth step itself, so the frames a test runs come on top of
 * that one. The other tests refuse, interrupt or repeat a shot and check what state is left for
 * the next one.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// Tests in one xUnit collection do not run at the same time, which matters here because the game
/// events are raised through static members that scenes running side by side would share.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class DrawLinesTests : IDisposable
{
    /// <summary>
    /// Lies inside the default field, so a North_South cut from here meets the boundary at (1, 6)
    /// and (1, -5). The growing ends start 0.3 away from it, at (1, 2.3) and (1, 1.7).
    /// </summary>
    private static readonly Vector2 Origin = new(1f, 2f);

    /// <summary>
    /// xUnit creates and disposes an instance of the class for each test case, so each row of a
    /// theory also starts from reset class state.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// The order of the two words in a name matters: the first gives line one and the second gives
    /// line two. East_South, for example, sends line one along (1, 0) and line two along (0, -1).
    /// </summary>
    [Theory]
    [InlineData(CoordinateDirection.North_South, 0f, 1f, 0f, -1f)]
    [InlineData(CoordinateDirection.East_West, 1f, 0f, -1f, 0f)]
    [InlineData(CoordinateDirection.North_East, 0f, 1f, 1f, 0f)]
    [InlineData(CoordinateDirection.East_South, 1f, 0f, 0f, -1f)]
    [InlineData(CoordinateDirection.South_West, 0f, -1f, -1f, 0f)]
    [InlineData(CoordinateDirection.West_North, -1f, 0f, 0f, 1f)]
    public void Each_direction_sets_both_line_directions(CoordinateDirection direction, float oneX, float oneY, float twoX, float twoY)
    {
        var scene = new CuttingScene();

        scene.Lines.SetDirectionForHeadLines(direction);

        Assert.Equal(direction, scene.Lines.directionChosen);
        Assert.Equal(new Vector2(oneX, oneY), scene.Lines.headLineOneDir);
        Assert.Equal(new Vector2(twoX, twoY), scene.Lines.headLineTwoDir);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void Unknown_direction_is_recorded_but_keeps_the_line_directions(int value)
    {
        var scene = new CuttingScene();
        // Sets a known pair first, so that the check has definite values to find: West_North
        // leaves (-1, 0) and (0, 1), and the unknown value must not disturb them.
        scene.Lines.SetDirectionForHeadLines(CoordinateDirection.West_North);

        scene.Lines.SetDirectionForHeadLines((CoordinateDirection)value);

        Assert.Equal((CoordinateDirection)value, scene.Lines.directionChosen);
        Assert.Equal(-Vector2.UnitX, scene.Lines.headLineOneDir);
        Assert.Equal(Vector2.UnitY, scene.Lines.headLineTwoDir);
    }

    /// <summary>
    /// The reasons for which ShootRays must refuse a cut. Each one except the first is set up by
    /// its own case in the test's switch.
    /// </summary>
    public enum Unmakeable
    {
        /// <summary>
        /// Has no case in the switch: the item stays under its home, below the field's bottom edge
        /// at y = -5.
        /// </summary>
        OriginAtHome,
        /// <summary>
        /// At y = 6.3 the origin is outside, while the end that starts 0.3 below it falls on the
        /// top edge at y = 6.
        /// </summary>
        OriginJustAboveTheField,
        OriginOnTheFieldEdge,
        /// <summary>
        /// Only 0.000005 below the top edge, with line one heading east, so that line would run
        /// almost along the edge.
        /// </summary>
        OriginAHairBelowTheTopEdge,
        /// <summary>
        /// The same closeness at the left edge, where the default North_South lines would run
        /// beside it.
        /// </summary>
        OriginAHairInsideTheLeftEdge,
        /// <summary>
        /// The blocker's edge at y = 4 spans x from -2 to 3, so line one, going up from (1, 2),
        /// meets it before the field's own edge at y = 6.
        /// </summary>
        OtherObjectOnTheBoundaryLayer,
        UnknownDirection,
    }

    [Theory]
    [InlineData(Unmakeable.OriginAtHome)]
    [InlineData(Unmakeable.OriginJustAboveTheField)]
    [InlineData(Unmakeable.OriginOnTheFieldEdge)]
    [InlineData(Unmakeable.OriginAHairBelowTheTopEdge)]
    [InlineData(Unmakeable.OriginAHairInsideTheLeftEdge)]
    [InlineData(Unmakeable.OtherObjectOnTheBoundaryLayer)]
    [InlineData(Unmakeable.UnknownDirection)]
    public void Cut_that_cannot_be_made_does_not_start_and_the_item_goes_home(Unmakeable why)
    {
        var scene = new CuttingScene();
        CoordinateDirection direction = CoordinateDirection.North_South;
        switch (why)
        {
            case Unmakeable.OriginJustAboveTheField:
                scene.PlaceItem(new Vector2(0f, 6.3f));
                break;
            case Unmakeable.OriginOnTheFieldEdge:
                direction = CoordinateDirection.East_West;
                scene.PlaceItem(new Vector2(-4.5f, 1f));
                break;
            case Unmakeable.OriginAHairBelowTheTopEdge:
                direction = CoordinateDirection.East_South;
                scene.PlaceItem(new Vector2(1f, 5.999995f));
                break;
            case Unmakeable.OriginAHairInsideTheLeftEdge:
                scene.PlaceItem(new Vector2(-4.499995f, 1f));
                break;
            case Unmakeable.OtherObjectOnTheBoundaryLayer:
                var blocker = new GameObject(scene.Engine, "Blocker") { Layer = GameLayers.Boundary };
                blocker.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-2f, 4f), new Vector2(3f, 4f)]);
                scene.PlaceItem(Origin);
                break;
            case Unmakeable.UnknownDirection:
                direction = (CoordinateDirection)7;
                scene.PlaceItem(Origin);
                break;
        }
        scene.Decide.SetDirectionByInputValue(direction);
        // Leaves traces of an earlier cut on line one, so the checks below show that a refused
        // shot clears them and does not merely find them absent.
        scene.RendererOne.PositionCount = 2;
        scene.ColliderOne.Enabled = true;

        bool started = scene.Lines.ShootRays();
        // Gives a growth that was started despite the false result time to show itself in the
        // checks that follow.
        scene.RunFrames(100);

        Assert.False(started);
        Assert.False(scene.Lines.IsGrowing);
        Assert.True(scene.Lines.canEnterToDirItem);
        Assert.Null(scene.Lines.LastCut);
        // A refused shot also puts the item back under its home with no offset, while the chosen
        // direction stays as it was, even when it is the unknown value 7.
        Assert.Same(scene.Home, scene.Item.Transform.Parent);
        Assert.Equal(Vector3.Zero, scene.Item.Transform.LocalPosition);
        Assert.Equal(0, scene.RendererOne.PositionCount);
        Assert.Equal(0, scene.RendererTwo.PositionCount);
        Assert.False(scene.ColliderOne.Enabled);
        Assert.Equal(Vector2.Zero, scene.Lines.pointCollisionOne);
        Assert.Equal(Vector2.Zero, scene.Lines.pointCollisionTwo);
        Assert.Equal(direction, scene.Decide.chooseDirection);
        Assert.Equal(CuttingScene.Box, scene.Polygon.verticesList);
    }

    [Fact]
    public void Boundary_met_at_the_world_origin_is_a_hit_not_a_miss()
    {
        // The bottom edge is raised to y = 0, so the ray going down from (0, 2) meets it at
        // exactly (0, 0). That equals the value the collision points hold after a refused shot, so
        // a hit must not be recognised by comparing the point with zero. The ball is moved up to
        // stay inside the smaller field.
        var scene = new CuttingScene(field: [new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, 0f), new(-4.5f, 0f)], ball: new Vector2(3f, 4f));
        scene.PlaceItem(new Vector2(0f, 2f));

        Assert.True(scene.Lines.ShootRays());
        Assert.Equal(new Vector2(0f, 6f), scene.Lines.pointCollisionOne);
        Assert.Equal(Vector2.Zero, scene.Lines.pointCollisionTwo);
    }

    [Theory]
    [InlineData(1f / 60f, 1.2f, 73)]
    // Exact sums: the step that reaches the growth time exactly is not the last one.
    [InlineData(0.25f, 1f, 5)]
    public void Growth_ends_after_the_step_that_passes_the_growth_time_and_draws_at_the_curve_end(float frame, float growth, int steps)
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        scene.Engine.FrameDelta = frame;
        scene.Lines.timeWaitingShoot = growth;
        // Ends at half way, so the last step shows where the curve's end value puts the lines.
        scene.Lines.moveType = new AnimationCurve(new Keyframe(0f, 0f, 0.5f, 0.5f), new Keyframe(1f, 0.5f, 0.5f, 0.5f));
        // The line object is moved away from zero because renderer points are expected in world
        // space but collider points relative to the line: the origin (1, 2) must become (0.5, 3)
        // in the collider.
        scene.LineOne.Transform.LocalPosition = new Vector3(0.5f, -1f, 0f);
        scene.PlaceItem(Origin);
        var startOne = new Vector2(1f, 2.3f);
        var endOne = Vector2.Lerp(startOne, new Vector2(1f, 6f), 0.5f);
        var endTwo = Vector2.Lerp(new Vector2(1f, 1.7f), new Vector2(1f, -5f), 0.5f);

        // This call takes step one, so the frames below reach the step before the last. With 0.25
        // a frame and a growth time of 1, the call and three frames sum to exactly 1 and the
        // growth goes on. The fifth step, at 1.25, is the last one.
        Assert.True(scene.Lines.ShootRays());
        scene.RunFrames(steps - 2);
        Assert.True(scene.Lines.IsGrowing);
        Assert.False(scene.Lines.canEnterToDirItem);
        Assert.Null(scene.Lines.LastCut);

        // The last step draws the lines but does not yet finish the cut: the item stays locked and
        // no record exists until one more frame has run.
        scene.RunFrames(1);
        Assert.Equal(endOne, End(scene.RendererOne));
        Assert.Equal(endTwo, End(scene.RendererTwo));
        Assert.Equal(new Vector3(Origin, 0f), scene.RendererOne.GetPosition(0));
        Assert.Equal(0.1f, scene.RendererOne.startWidth);
        Assert.Equal(0.1f, scene.RendererOne.endWidth);
        Assert.True(scene.ColliderOne.Enabled);
        Assert.Equal([Origin - new Vector2(0.5f, -1f), endOne - new Vector2(0.5f, -1f)], scene.ColliderOne.Points);
        Assert.False(scene.Lines.canEnterToDirItem);
        Assert.Null(scene.Lines.LastCut);

        scene.RunFrames(1);
        Assert.True(scene.Lines.canEnterToDirItem);
        Assert.False(scene.Lines.IsGrowing);
        Assert.NotNull(scene.Lines.LastCut);
    }

    /// <summary>
    /// Both rows stop at half the growth time. With a time of 2, the call and three frames make
    /// four steps of 0.25, which is 1 of 2. With a time of 0.5, the call's own step of 0.25 is
    /// enough and no frame is needed.
    /// </summary>
    [Theory]
    [InlineData(2f, 3)]
    [InlineData(0.5f, 0)]
    public void Half_way_through_the_growth_time_both_lines_and_their_colliders_are_half_way_out(float growth, int frames)
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        scene.Engine.FrameDelta = 0.25f;
        scene.Lines.timeWaitingShoot = growth;
        // Without a curve the progress is the plain share of the time passed, so half the time
        // means half the way.
        scene.Lines.moveType = null;
        scene.PlaceItem(Origin);
        var endOne = Vector2.Lerp(new Vector2(1f, 2.3f), new Vector2(1f, 6f), 0.5f);
        var endTwo = Vector2.Lerp(new Vector2(1f, 1.7f), new Vector2(1f, -5f), 0.5f);

        Assert.True(scene.Lines.ShootRays());
        scene.RunFrames(frames);

        Assert.True(scene.Lines.IsGrowing);
        Assert.Equal(endOne, End(scene.RendererOne));
        Assert.Equal(endTwo, End(scene.RendererTwo));
        Assert.True(scene.ColliderOne.Enabled);
        Assert.True(scene.ColliderTwo.Enabled);
        Assert.Equal([Origin, endOne], scene.ColliderOne.Points);
        Assert.Equal([Origin, endTwo], scene.ColliderTwo.Points);
    }

    [Fact]
    public void A_growth_nobody_draws_sets_the_colliders_and_makes_the_cut_a_drawn_one_does_and_draws_no_line()
    {
        Grown drawn = Grow(drawn: true);
        // Two scenes live in one test, and Dispose runs only after it, so the class state has to
        // be reset by hand between them.
        ClassState.ResetAll();
        Grown undrawn = Grow(drawn: false);

        Assert.Equal(drawn.Colliders, undrawn.Colliders);
        Assert.Equal(drawn.Result, undrawn.Result);
        Assert.Equal(2, drawn.Drawn);
        Assert.Equal(0, undrawn.Drawn);
    }

    /// <summary>
    /// Compared member by member in the test, since a record's own equality would compare its
    /// arrays by reference.
    /// </summary>
    private sealed record Grown(Vector2[] Colliders, Vector2[] Result, int Drawn);

    private static Grown Grow(bool drawn)
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        scene.Engine.IsDrawn = drawn;
        scene.PlaceItem(Origin);
        Assert.True(scene.Lines.ShootRays());
        scene.RunFrames(20);
        // Taken in mid growth and copied to a new array: two points of each line, so the colliders
        // are compared while still moving and not only at the end.
        Vector2[] colliders = [.. scene.ColliderOne.Points, .. scene.ColliderTwo.Points];
        int lines = scene.RendererOne.Positions.Length;
        scene.RunUntilGrown();
        return new Grown(colliders, scene.Lines.LastCut!.Result!, lines);
    }

    [Fact]
    public void Overshooting_curve_never_carries_the_lines_past_the_boundary()
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        // The curve peaks at 1.6 half way. Unlimited, line one would reach 2.3 + 3.7 * 1.6 = 8.22
        // and line two -9.02, well past the edges at 6 and -5.
        scene.Lines.moveType = new AnimationCurve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1.6f), new Keyframe(1f, 1f));
        scene.PlaceItem(Origin);
        scene.Lines.ShootRays();
        float highest = float.NegativeInfinity;
        float lowest = float.PositiveInfinity;

        // Reads the ends before running each frame, so the step taken by ShootRays counts and the
        // lines are not read once the growth is over.
        while (scene.Lines.IsGrowing)
        {
            highest = MathF.Max(highest, End(scene.RendererOne).Y);
            lowest = MathF.Min(lowest, End(scene.RendererTwo).Y);
            scene.RunFrames(1);
        }

        Assert.Equal(6f, highest);
        Assert.Equal(-5f, lowest);
    }

    [Fact]
    public void Finished_cut_hands_the_kept_side_to_the_boundary_and_records_it()
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        scene.PlaceItem(Origin);

        scene.Lines.ShootRays();
        scene.RunUntilGrown();

        CutRecord cut = scene.Lines.LastCut!;
        Assert.Equal(CoordinateDirection.North_South, cut.Direction);
        Assert.Equal(Origin, cut.Origin);
        Assert.Equal(new Vector2(3f, 0f), cut.Ball);
        Assert.Equal(CuttingScene.Box, cut.Field);
        Assert.Equal(new Vector2(1f, 6f), cut.PointOne);
        Assert.Equal(new Vector2(1f, -5f), cut.PointTwo);
        Assert.Equal(new Vector2(-5f, -8.888889f), cut.ScreenSW);
        Assert.Equal(new Vector2(5f, 8.888889f), cut.ScreenNE);
        Assert.False(cut.BallInside);
        Assert.False(cut.Mended);
        // The rectangle starts 0.3 beyond the screen's south-west corner and ends at x = -5.3 +
        // 6.3 = 1, the cut line. The ball at x = 3 is outside it, so the part of the field right
        // of the cut is kept.
        Assert.Equal(new Rect2(-5.3f, -9.1888895f, 6.3f, 18.077778f), cut.Rect);
        Assert.Equal([new(4.5f, 6f), new(4.5f, -5f), new(1f, -5f), new(1f, 6f)], cut.Result!);
        Assert.False(scene.Lines.isRectContainPlayer);
        Assert.True(scene.Lines.canEnterToDirItem);
    }

    [Fact]
    public void Split_that_misses_the_ball_side_is_replaced_by_the_clipped_field()
    {
        // Line one goes up from (2.5, 0) and meets the inner corner (2.5, 2.5), while line two
        // goes east to (5, 0). The ball at (4, 1) is in the corner between them.
        Vector2[] lShape = [new(5, 5), new(5, -5), new(-5, -5), new(-5, 2.5f), new(2.5f, 2.5f), new(2.5f, 5)];
        var scene = new CuttingScene(field: lShape, ball: new Vector2(4f, 1f));
        scene.Decide.SetDirectionByInputValue(CoordinateDirection.North_East);
        scene.PlaceItem(new Vector2(2.5f, 0f));

        scene.Lines.ShootRays();
        scene.RunUntilGrown();

        CutRecord cut = scene.Lines.LastCut!;
        Assert.True(cut.BallInside);
        Assert.True(cut.Mended);
        Assert.Equal(lShape, cut.Field);
        // Raw already outlines the ball's side but holds the corner (2.5, 2.5) twice. Result drops
        // both, since that point lies on the straight side between (2.5, 0) and (2.5, 5).
        Assert.Equal([new(5, 5), new(5, 0), new(2.5f, 0), new(2.5f, 2.5f), new(2.5f, 2.5f), new(2.5f, 5)], cut.Raw!);
        Assert.Equal([new(5, 5), new(5, 0), new(2.5f, 0), new(2.5f, 5)], cut.Result!);
    }

    [Fact]
    public void Ball_dying_mid_growth_freezes_the_lines_and_nothing_is_cut()
    {
        // The cut runs through a field vertex, which the tidy-up would mark in a cut that is applied.
        Vector2[] field = [new(-4.5f, 6f), new(1f, 6f), new(4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f)];
        var scene = new CuttingScene(field: field, ball: new Vector2(3f, 0f));
        scene.PlaceItem(Origin);
        scene.Lines.ShootRays();
        scene.RunFrames(20);

        CuttingScene.RaisePlayerDied();
        Vector3 frozenOne = scene.RendererOne.GetPosition(1);
        Vector3 frozenTwo = scene.RendererTwo.GetPosition(1);
        Assert.False(scene.Lines.canDraw);
        Assert.False(scene.Lines.canEnterToDirItem);

        // Death stops the drawing but not the clock: the growth still runs its time, and the item
        // stays locked until it has ended.
        scene.RunFrames(10);
        Assert.Equal(frozenOne, scene.RendererOne.GetPosition(1));
        Assert.True(scene.Lines.IsGrowing);
        Assert.False(scene.Lines.canEnterToDirItem);

        scene.RunUntilGrown();
        Assert.Equal(frozenOne, scene.RendererOne.GetPosition(1));
        Assert.Equal(frozenTwo, scene.RendererTwo.GetPosition(1));
        Assert.True(scene.Lines.canEnterToDirItem);
        // A record is made even so, but without a result. A cut that is called off leaves no
        // record at all.
        Assert.Null(scene.Lines.LastCut!.Result);
        Assert.Equal(field, scene.Polygon.verticesList);

        // The same origin was accepted before the death. Now the shot is refused, and the item is
        // sent home as for a cut that cannot be made.
        Assert.False(scene.Lines.ShootRays());
        Assert.Same(scene.Home, scene.Item.Transform.Parent);
    }

    [Fact]
    public void Clearing_the_lines_mid_growth_calls_the_cut_off()
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        scene.PlaceItem(Origin);
        scene.Lines.ShootRays();
        scene.RunFrames(10);
        var ended = new List<bool>();
        GameEvents.GrowthEnded += ended.Add;

        scene.Lines.DestroyLinesRender();
        scene.RunFrames(100);

        // The event must come once, carrying false, and the frames run afterwards must not raise
        // it again.
        Assert.Equal([false], ended);

        Assert.False(scene.Lines.IsGrowing);
        Assert.True(scene.Lines.canEnterToDirItem);
        Assert.Equal(0, scene.RendererOne.PositionCount);
        Assert.Equal(0, scene.RendererTwo.PositionCount);
        Assert.False(scene.ColliderOne.Enabled);
        Assert.False(scene.ColliderTwo.Enabled);
        Assert.Equal(Vector2.Zero, scene.Lines.pointCollisionOne);
        Assert.Equal(Vector2.Zero, scene.Lines.pointCollisionTwo);
        Assert.Equal(scene.HeadOne.Position, scene.Lines.tempPosHeadLineOne);
        Assert.Null(scene.Lines.LastCut);
        Assert.Equal(CuttingScene.Box, scene.Polygon.verticesList);
    }

    [Fact]
    public void Growth_stopped_by_disabling_leaves_the_next_cut_free_to_start()
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        scene.PlaceItem(Origin);
        scene.Lines.ShootRays();
        scene.RunFrames(10);

        scene.Lines.Enabled = false;
        scene.RunFrames(2);
        scene.Lines.Enabled = true;
        scene.RunFrames(100);

        Assert.False(scene.Lines.IsGrowing);
        Assert.True(scene.Lines.canEnterToDirItem);
        Assert.Null(scene.Lines.LastCut);
        // Starting again without placing the item also shows that it was left at the origin,
        // because a shot from its home would be refused.
        Assert.True(scene.Lines.ShootRays());
    }

    [Fact]
    public void Second_shot_during_a_growth_is_ignored()
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        scene.PlaceItem(Origin);
        scene.Lines.ShootRays();
        scene.RunFrames(5);

        Assert.False(scene.Lines.ShootRays());

        Assert.True(scene.Lines.IsGrowing);
        // Unlike a cut that cannot be made, a shot refused because one is running must not send
        // the item home or clear the lines, as the running cut still needs both.
        Assert.Null(scene.Item.Transform.Parent);
        Assert.Equal(2, scene.RendererOne.PositionCount);
    }

    [Fact]
    public void Death_is_heard_only_while_enabled()
    {
        var scene = new CuttingScene();

        // Disabling has to drop the subscription and enabling has to take it up again, so the same
        // event is raised in both states.
        scene.Lines.Enabled = false;
        CuttingScene.RaisePlayerDied();
        Assert.True(scene.Lines.canDraw);

        scene.Lines.Enabled = true;
        CuttingScene.RaisePlayerDied();
        Assert.False(scene.Lines.canDraw);
    }

    [Fact]
    public void A_second_line_drawer_leaves_the_first_open_to_the_item()
    {
        var scene = new CuttingScene();

        // The first drawer's flag belongs to it alone, so adding another drawer must not lock the
        // item out.
        new GameObject(scene.Engine, "Second").AddComponent<DrawLines>();

        Assert.True(scene.Lines.canEnterToDirItem);
    }

    /// <summary>
    /// Point 0 of a line is the cut origin and point 1 its growing end, so the line must hold two
    /// points when this is called.
    /// </summary>
    private static Vector2 End(LineRenderer line)
    {
        Vector3 p = line.GetPosition(1);
        return new Vector2(p.X, p.Y);
    }
}
