using System.Numerics;
using Sundra.Platform;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class RescaleTests : IDisposable
{
    // Initial box 9 × 11: a 2 × 2 cut field grows by 4.5.
    private static readonly Vector2[] CentredCut = GameRig.Rect(-1f, -1f, 1f, 1f);
    private static readonly Vector2[] CentredTarget = GameRig.Rect(-4.5f, -4.5f, 4.5f, 4.5f);
    private static readonly Vector2[] OffsetCut = GameRig.Rect(1f, 1f, 3f, 3f);
    private static readonly Vector2[] OffsetTarget = GameRig.Rect(4.5f, 4.5f, 13.5f, 13.5f);

    public void Dispose() => ClassState.ResetAll();

    [Fact]
    public void A_half_second_frame_makes_one_step_straight_to_the_target()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.5f).Play();

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);

        Assert.True(GameRig.Boundary.IsScalingBoundary);
        Assert.Equal(CentredTarget, GameRig.Field.verticesList);
        Assert.Equal([.. CentredTarget, CentredTarget[0]], GameRig.Boundary.GetComponent<EdgeCollider2D>()!.Points);
        Assert.Equal(0, GameRig.Boundary.currentLevel);
        List<Vector2> afterStep = GameRig.Field.verticesList;

        rig.Frames(1);

        Assert.Same(afterStep, GameRig.Field.verticesList);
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
        Assert.Equal(-1f - 3.5f * halfway, GameRig.Field.verticesList[0].X, 5);

        rig.Frames(1);
        Assert.Equal(CentredTarget, GameRig.Field.verticesList);
        Assert.Equal(0, GameRig.Boundary.currentLevel);
        List<Vector2> lastStep = GameRig.Field.verticesList;

        rig.Frames(1);
        Assert.Same(lastStep, GameRig.Field.verticesList);
        Assert.Equal(1, GameRig.Boundary.currentLevel);
    }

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
        rig.FinishRescale();
        Assert.Equal(expected, GameRig.Ball.Transform.Position);
    }

    [Fact]
    public void The_camera_moves_with_each_step_only_and_ends_over_the_target()
    {
        GameRig rig = GameRig.Create().Play();
        Vector3 start = GameRig.Camera.Transform.Position;

        GameRig.Boundary.UpdatePolygonBoundary(OffsetCut);
        Bounds firstBox = GameRig.Field.GetBounds();
        Assert.NotEqual(start, GameRig.Camera.Transform.Position);
        Assert.Equal(new Vector3(firstBox.Center.X, firstBox.Center.Y, -10f), GameRig.Camera.Transform.Position);

        int steps = 1;
        while (GameRig.Boundary.IsScalingBoundary)
        {
            List<Vector2> field = GameRig.Field.verticesList;
            Vector3 camera = GameRig.Camera.Transform.Position;
            rig.Frames(1);
            bool stepped = !ReferenceEquals(field, GameRig.Field.verticesList);
            Assert.Equal(stepped, camera != GameRig.Camera.Transform.Position);
            if (stepped)
                steps++;
        }

        Assert.Equal(24, steps);
        Assert.Equal(OffsetTarget, GameRig.Field.verticesList);
        Assert.Equal(new Vector3(9f, 9f, -10f), GameRig.Camera.Transform.Position);
    }

    [Fact]
    public void One_point_is_scored_at_the_finish_a_fifth_of_a_second_before_the_ball_is_released()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();
        long scoredAt = -1, releasedAt = -1;
        rig.Score.ScoreChanged += _ => scoredAt = rig.Engine.FrameCount;
        BoundaryControl.ScalingEvent += on =>
        {
            if (!on)
                releasedAt = rig.Engine.FrameCount;
        };

        GameRig.Boundary.UpdatePolygonBoundary(CentredCut);
        rig.FinishRescale();

        Assert.Equal(1, rig.Score.CurrentScore);
        Assert.Equal(2, releasedAt - scoredAt);
        Assert.NotEqual(Vector2.Zero, rig.Body.velocity);
        Assert.True(rig.Body.collidesWithSolids);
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
        GameRig.Field.verticesList[0] = new Vector2(1000f, 1000f);

        HoldGameFieldBG record = GameRig.Background;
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
        Assert.Equal(GameRig.Field.GetBounds(), GameRig.Background.GetBounds());

        rig.FinishRescale();
        Assert.Equal(GameRig.Field.GetBounds(), GameRig.Background.GetBounds());
    }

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
        Assert.False(body.collidesWithSolids);
        Assert.Equal(Vector2.Zero, body.velocity);
        rig.FinishRescale();

        Vector2[] target = [.. GameRig.Field.verticesList];
        Assert.Equal(l[1] * 2.25f, target[1]);
        Vector3 p = GameRig.Ball.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        Assert.Equal(0f, p.Z);
        Assert.True(PolygonMath.ContainsStrictly(target, at), $"ball at {at}");
        Assert.True(PolygonMath.DistanceToBoundary(target, at) >= 0.15f);
        Assert.True(body.collidesWithSolids);
    }
}
