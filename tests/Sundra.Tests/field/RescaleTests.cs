/*
 * Drives a field rescale frame by frame through GameRig and checks the field, walls, ball, camera,
 * score, background and level record. UpdatePolygonBoundary takes the first growth step inside the
 * call; the other steps, then the shift to the initial centre with its score and level, then the
 * ball's release follow in later frames. The frame length decides how many steps the 0.4 second
 * growth takes, so tests choose 0.1, 0.2 or 0.5 to land on the moment they need. The rig's objects
 * are reached through static members, so state is reset after each test and between two rigs in
 * one test.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps them from
/// changing the shared static state under one another.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class RescaleTests : IDisposable
{
    // Initial box 9 × 11: a 2 × 2 cut field grows by 4.5.
    private static readonly Vector2[] CentredCut = GameRig.Rect(-1f, -1f, 1f, 1f);
    /// <summary>
    /// The factor is 9 / 2 = 4.5 and not 11 / 2 = 5.5: the smaller one is used both ways, so the
    /// piece keeps its proportions and stays within the initial size.
    /// </summary>
    private static readonly Vector2[] CentredTarget = GameRig.Rect(-4.5f, -4.5f, 4.5f, 4.5f);
    private static readonly Vector2[] OffsetCut = GameRig.Rect(1f, 1f, 3f, 3f);
    /// <summary>
    /// Growth is about the world origin, so corners at 1 and 3 land on 4.5 and 13.5 and the box
    /// centre moves from (2, 2) to (9, 9). That drift is what the final shift takes back.
    /// </summary>
    private static readonly Vector2[] OffsetTarget = GameRig.Rect(4.5f, 4.5f, 13.5f, 13.5f);
    // Once grown, a field is shifted so its box is centred where the initial field's was, (0, 0.5).
    private static readonly Vector2 InitialCentre = new(0f, 0.5f);

    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// Half a second is longer than the whole growth, so progress is capped and the first step
    /// already lands on the target instead of overshooting it.
    /// </summary>
    [Fact]
    public void A_half_second_frame_makes_one_step_straight_to_the_target()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.5f).Play();

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);

        Assert.True(GameRig.Boundary.IsScalingBoundary);
        Assert.Equal(CentredTarget, GameRig.Field.verticesList);
        // The wall collider is an open chain of points, so the first corner is repeated to close
        // it.
        Assert.Equal([.. CentredTarget, CentredTarget[0]], GameRig.Boundary.GetComponent<EdgeCollider2D>()!.Points);
        Assert.Equal(0, GameRig.Boundary.currentLevel);

        rig.Frames(1);

        // Shift, level and score come together, one frame after the step that reached the target.
        // Scaling stays on until the delay before the ball's release has run out, which one more
        // long frame covers.
        Assert.Equal(Shifted(CentredTarget, InitialCentre), GameRig.Field.verticesList);
        Assert.Equal(1, GameRig.Boundary.currentLevel);
        Assert.Equal(1, rig.Score.CurrentScore);
        Assert.True(GameRig.Boundary.IsScalingBoundary);

        rig.Frames(1);
        Assert.False(GameRig.Boundary.IsScalingBoundary);
    }

    [Fact]
    public void Elapsed_landing_on_the_duration_takes_the_last_step_at_the_target()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.2f).Play();

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);
        float halfway = AnimationCurve.EaseInOut01().Evaluate(0.5f);
        // At 0.2 of 0.4 seconds the curve is read at 0.5. The corner travels from -1 to -4.5, a
        // distance of 3.5, of which it has covered the curve's share.
        Assert.Equal(-1f - 3.5f * halfway, GameRig.Field.verticesList[0].X, 5);

        // Elapsed time is now exactly 0.4. This frame still draws the unshifted target, and the
        // finish waits for the next one.
        rig.Frames(1);
        Assert.Equal(CentredTarget, GameRig.Field.verticesList);
        Assert.Equal(0, GameRig.Boundary.currentLevel);

        rig.Frames(1);
        Assert.Equal(Shifted(CentredTarget, InitialCentre), GameRig.Field.verticesList);
        Assert.Equal(1, GameRig.Boundary.currentLevel);
    }

    /// <summary>
    /// The first ball lies in the grown box and stays. (2, 2) is in the cut but outside the box
    /// from 4.5 to 13.5, so it goes to (9, 9). The third has a good x and y, but its z of 1 alone
    /// sends it to the centre.
    /// </summary>
    public static TheoryData<Vector2[], Vector3, Vector3> BallChecks => new()
    {
        { CentredCut, new Vector3(0.3f, 0.2f, 0f), new Vector3(0.3f, 0.2f, 0f) },
        { OffsetCut, new Vector3(2f, 2f, 0f), new Vector3(9f, 9f, 0f) },
        { CentredCut, new Vector3(0.3f, 0.2f, 1f), new Vector3(0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(BallChecks))]
    public void A_ball_outside_the_new_box_or_off_the_plane_goes_to_its_centre(Vector2[] cut, Vector3 ball, Vector3 expected)
    {
        GameRig rig = GameRig.Create(ballAt: ball, frameDelta: 0.5f).Play();

        GameRig.Boundary.UpdatePolygonBoundary(cut);

        Assert.Equal(expected, GameRig.Ball.Transform.Position);
        // Read before the finish, because the shift moves the box. The ball must move by the same
        // offset as the field: (9, 9) ends at (0, 0.5).
        Vector3 grownCentre = GameRig.Field.GetBounds().Center;
        rig.FinishRescale();
        Assert.Equal(expected + new Vector3(InitialCentre - new Vector2(grownCentre.X, grownCentre.Y), 0f), GameRig.Ball.Transform.Position);
    }

    [Fact]
    public void The_camera_moves_with_each_step_and_the_shift_only_and_ends_over_the_field()
    {
        GameRig rig = GameRig.Create().Play();
        Vector3 start = GameRig.Camera.Transform.Position;

        GameRig.Boundary.UpdatePolygonBoundary(OffsetCut);
        Bounds firstBox = GameRig.Field.GetBounds();
        Assert.NotEqual(start, GameRig.Camera.Transform.Position);
        Assert.Equal(new Vector3(firstBox.Center.X, firstBox.Center.Y, -10f), GameRig.Camera.Transform.Position);

        // Starts at 1 for the step already taken inside UpdatePolygonBoundary.
        int steps = 1;
        while (GameRig.Boundary.IsScalingBoundary)
        {
            List<Vector2> field = GameRig.Field.verticesList;
            Vector3 camera = GameRig.Camera.Transform.Position;
            rig.Frames(1);
            // A step replaces the vertex list with a new one, so a changed reference marks a frame
            // that stepped. In the other frames, such as the wait before release, the camera must
            // stand still.
            bool stepped = !ReferenceEquals(field, GameRig.Field.verticesList);
            Assert.Equal(stepped, camera != GameRig.Camera.Transform.Position);
            if (stepped)
                steps++;
        }

        // 24 steps, the last at the target, then the shift back to the initial centre.
        Assert.Equal(25, steps);
        Assert.Equal(Shifted(OffsetTarget, InitialCentre), GameRig.Field.verticesList);
        Assert.Equal(new Vector3(InitialCentre, -10f), GameRig.Camera.Transform.Position);
    }

    [Fact]
    public void One_point_is_scored_at_the_finish_a_fifth_of_a_second_before_the_ball_is_released()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();
        // Both start at -1, so if neither event came the difference would be 0 and the check for 2
        // would fail.
        long scoredAt = -1, releasedAt = -1;
        rig.Score.ScoreChanged += _ => scoredAt = rig.Engine.FrameCount;
        GameEvents.RescaleFinished += () => releasedAt = rig.Engine.FrameCount;

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);
        rig.FinishRescale();

        Assert.Equal(1, rig.Score.CurrentScore);
        // Two frames of 0.1 seconds make the fifth of a second.
        Assert.Equal(2, releasedAt - scoredAt);
        Assert.NotEqual(Vector2.Zero, rig.Body.Velocity);
        Assert.True(rig.Body.collidesWithSolids);
    }

    /// <summary>
    /// The growth reads its pace from CameraShake's curve, so editing that curve also changes how
    /// the field grows. The extra key at 0.25 sets a value that the default curve would not give
    /// there.
    /// </summary>
    [Fact]
    public void The_field_grows_along_the_camera_shake_curve()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();
        CameraShake.Of(rig.Engine)!.curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.75f), new Keyframe(1f, 1f));

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);

        // A tenth of a second into 0.4: a quarter of the time, three quarters of the way.
        Assert.Equal(-1f - 3.5f * 0.75f, GameRig.Field.verticesList[0].X, 5);
    }

    [Fact]
    public void The_level_up_is_announced_once_with_the_grown_field_and_the_new_score()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();
        var levels = new List<(int Level, Vector2[] Field, int Score)>();
        // The field is copied inside the handler, so the check sees it as it was when the event
        // was raised, already shifted and with the score already counted.
        GameEvents.LevelUp += (level, field, score) => levels.Add((level, field.ToArray(), score));

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);
        rig.FinishRescale();

        (int level, Vector2[] field, int score) = Assert.Single(levels);
        Assert.Equal(1, level);
        Assert.Equal(Shifted(CentredTarget, InitialCentre), field);
        Assert.Equal(1, score);
    }

    [Fact]
    public void Level_keys_rise_by_one_per_rescale_and_keep_their_fields()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();
        var fields = new List<Vector2[]> { GameRig.InitialCorners };

        for (int level = 1; level <= 3; level++)
        {
            GameRig.Boundary.UpdatePolygonBoundary(CentredCut);
            rig.FinishRescale();
            fields.Add([.. GameRig.Field.verticesList]);
        }
        // Overwrites a corner of the live field. The record must hold its own copy of the
        // vertices, or its last entry would change too and fail the comparison below.
        GameRig.Field.verticesList[0] = new Vector2(1000f, 1000f);

        HoldGameFieldBG record = GameRig.Background;
        // Key 0 is the initial field, so three rescales make four entries.
        Assert.Equal(4, record.fieldsPassedList.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i, record.GetKeyFieldPassedListByIndex(i));
            Assert.Equal(fields[i], record.GetValueFieldPassedListByIndex(i));
        }
        Assert.Equal(3, GameRig.Boundary.currentLevel);
        Assert.Equal(3, rig.Score.CurrentScore);
    }

    [Fact]
    public void The_background_follows_the_growing_field()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.2f).Play();

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);
        // Checked after the first step as well as at the end, so a background that only caught up
        // at the finish would fail.
        Assert.Equal(GameRig.Field.GetBounds(), GameRig.Background.GetBounds());

        rig.FinishRescale();
        Assert.Equal(GameRig.Field.GetBounds(), GameRig.Background.GetBounds());
    }

    [Fact]
    public void A_rescale_leaves_its_steps_untriangulated_and_the_field_it_keeps_triangulated_before_play_goes_on()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();
        // Looks the mesh up again at each call, so a mesh replaced during the rescale is not
        // missed.
        Mesh Mesh() => GameRig.Field.GetComponent<MeshFilter>()!.mesh!;

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);
        Assert.True(Mesh().TrianglesPending);

        rig.FinishRescale();
        Assert.False(Mesh().TrianglesPending);
        Assert.Equal(Triangulator.Triangulate([.. GameRig.Field.verticesList]), Mesh().Triangles);

        // This 4.5 × 9 piece starts no rescale, so there is no later finish to triangulate it and
        // it has to be done within the call.
        GameRig.Boundary.UpdatePolygonBoundary(GameRig.Rect(-4.5f, -4.5f, 0f, 4.5f));
        Assert.False(GameRig.Boundary.IsScalingBoundary);
        Assert.False(Mesh().TrianglesPending);
    }

    [Fact]
    public void A_rescale_nobody_draws_grows_the_same_field_walls_and_ball_and_leaves_the_background_and_outline_as_they_were()
    {
        Rescaled drawn = Rescale(drawn: true);
        // The first run leaves its objects in static state, and the second has to start from the
        // same point for the two results to be comparable.
        ClassState.ResetAll();
        Rescaled undrawn = Rescale(drawn: false);

        Assert.Equal(drawn.Field, undrawn.Field);
        Assert.Equal(drawn.Walls, undrawn.Walls);
        Assert.Equal(drawn.Ball, undrawn.Ball);
        Assert.Equal(drawn.FieldBox, drawn.Background);
        Assert.Equal([.. drawn.Walls.Select(p => new Vector3(p, 0f))], drawn.Outline);
        Assert.Equal(undrawn.BackgroundBefore, undrawn.Background);
        Assert.Equal(undrawn.OutlineBefore, undrawn.Outline);
    }

    /// <summary>
    /// The results of one run, taken as copies so that they outlive the reset before the next run.
    /// </summary>
    private sealed record Rescaled(Vector2[] Field, Vector2[] Walls, Vector3 Ball, Bounds FieldBox, Bounds BackgroundBefore,
        Bounds Background, Vector3[] OutlineBefore, Vector3[] Outline);

    /// <summary>
    /// Runs one full rescale of the off-centre cut. IsDrawn is set after play has begun and before
    /// the cut, so the two runs differ only during the rescale. The background and outline are read
    /// first to show whether it touched them.
    /// </summary>
    private static Rescaled Rescale(bool drawn)
    {
        GameRig rig = GameRig.Create(ballAt: new Vector3(0.3f, 0.2f, 0f), frameDelta: 0.1f).Play();
        rig.Engine.IsDrawn = drawn;
        LineRenderer outline = GameRig.Boundary.GetComponent<LineRenderer>()!;
        Bounds backgroundBefore = GameRig.Background.GetBounds();
        Vector3[] outlineBefore = outline.Positions.ToArray();

        GameRig.Boundary.UpdatePolygonBoundary(OffsetCut);
        rig.FinishRescale();

        return new Rescaled([.. GameRig.Field.verticesList], [.. GameRig.Boundary.GetComponent<EdgeCollider2D>()!.Points],
            GameRig.Ball.Transform.Position, GameRig.Field.GetBounds(), backgroundBefore, GameRig.Background.GetBounds(), outlineBefore,
            outline.Positions.ToArray());
    }

    /// <summary>
    /// Without the shift a box centre c would become 4.5 × (c + 1.5) at each level, growing more
    /// than fourfold each time. Forty levels would make even a small leftover drift show.
    /// </summary>
    [Fact]
    public void Rescale_after_rescale_of_an_off_centre_piece_keeps_the_field_where_the_first_one_was()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();

        for (int level = 1; level <= 40; level++)
        {
            // A small piece up and to the right of the field's centre; scaled about the origin alone it would run off to infinity.
            Vector3 c = GameRig.Field.GetBounds().Center;
            GameRig.Boundary.UpdatePolygonBoundary(GameRig.Rect(c.X + 0.5f, c.Y + 0.5f, c.X + 2.5f, c.Y + 2.5f));
            rig.FinishRescale();

            Bounds box = GameRig.Field.GetBounds();
            Assert.Equal(InitialCentre.X, box.Center.X, 3);
            Assert.Equal(InitialCentre.Y, box.Center.Y, 3);
            Vector3 ball = GameRig.Ball.Transform.Position;
            Assert.True(PolygonMath.ContainsStrictly([.. GameRig.Field.verticesList], new Vector2(ball.X, ball.Y)), $"level {level}: ball at {ball}");
            Assert.Equal(new Vector3(InitialCentre, -10f), GameRig.Camera.Transform.Position);
        }
        Assert.Equal(40, rig.Score.CurrentScore);
    }

    /// <summary>
    /// Moves a polygon so that its bounding box, not the mean of its vertices, is centred on the
    /// given point. For OffsetTarget the box centre is (9, 9), the offset (-9, -8.5) and the result
    /// runs from (-4.5, -4) to (4.5, 5). The polygon needs at least one vertex.
    /// </summary>
    private static Vector2[] Shifted(Vector2[] polygon, Vector2 centre)
    {
        Vector2 min = polygon[0], max = polygon[0];
        foreach (Vector2 v in polygon)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        Vector2 offset = centre - (min + max) / 2f;
        return [.. polygon.Select(v => v + offset)];
    }

    /// <summary>
    /// Each start forces a move. The first is off the plane, at the box centre outside the L. The
    /// other two lie in the L's arms as cut, but the grown arms start 2.25 from the axes, which
    /// leaves (1.5, -1.5) and (-1.9, 1.9) outside though still in the box.
    /// </summary>
    public static TheoryData<Vector3> LBalls => new()
    {
        new Vector3(0f, 0f, 0.5f),
        new Vector3(1.5f, -1.5f, 0f),
        new Vector3(-1.9f, 1.9f, 0f),
    };

    [Theory]
    [MemberData(nameof(LBalls))]
    public void In_an_L_whose_box_centre_lies_outside_it_the_ball_ends_inside(Vector3 ball)
    {
        Vector2[] l = [new(-2f, 2f), new(-1f, 2f), new(-1f, -1f), new(2f, -1f), new(2f, -2f), new(-2f, -2f)];
        GameRig rig = GameRig.Create(ballAt: ball).Play();
        Rigidbody2D body = rig.Body;

        GameRig.Boundary.UpdatePolygonBoundary(l);
        // While the field grows the ball is held still with collisions off; both come back at the
        // end of the rescale.
        Assert.False(body.collidesWithSolids);
        Assert.Equal(Vector2.Zero, body.Velocity);
        rig.FinishRescale();

        Vector2[] target = [.. GameRig.Field.verticesList];
        // The L's box is 4 × 4, so the factor is 9 / 4 = 2.25. Its centre is the origin, so the
        // shift is InitialCentre itself.
        Assert.Equal(l[1] * 2.25f + InitialCentre, target[1]);
        Vector3 p = GameRig.Ball.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        Assert.Equal(0f, p.Z);
        Assert.True(PolygonMath.ContainsStrictly(target, at), $"ball at {at}");
        Assert.True(PolygonMath.DistanceToBoundary(target, at) >= 0.15f);
        Assert.True(body.collidesWithSolids);
    }
}
