/*
 * Loads the real "main" scene, not the smaller rig, and checks both the values laid out in it and
 * how its parts behave together. Load prepares the engine and its services but runs no frame, so
 * each test calls RunFrame once for the start steps before it reads or plays anything. Components
 * are then found through static instances, which Dispose clears after each test.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class MainSceneTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// The score service is registered before the scene loads, so it is there for components that
    /// look it up. The resolver answers any scene name with this same scene.
    /// </summary>
    private static GameEngine Load()
    {
        var engine = new GameEngine { Random = new ScriptedRandom() };
        engine.Services.Set(new ScoreService(new MemoryPreferences(), ScoreKeys.Best));
        SceneFile scene = SceneFile.Load("main");
        engine.SceneResolver = _ => scene;
        engine.LoadSceneNow(scene);
        return engine;
    }

    [Fact]
    public void The_main_scene_starts_in_Prepare_with_the_initial_field()
    {
        var events = new List<GameState>();
        // Subscribed before Load, so the empty list also covers events raised while loading.
        GameEvents.StateChanged += (n, _) => events.Add(n);
        GameEngine engine = Load();

        engine.RunFrame();

        Assert.Empty(events);
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);
        Assert.Equal(new Vector2[] { new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f) }, PolygonMesh.Instance!.verticesList);
        Assert.Equal(1, HoldGameFieldBG.Instance!.fieldsPassedList.Count);
        Assert.False(engine.Find("SpawnDirItem")!.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, -10f), engine.MainCamera!.Transform.Position);
        Assert.Equal(new Vector3(0f, -7f, 0f), DragDirObject.Instance!.Transform.Position);
        Assert.Same(engine.Find("DirItemHome")!.Transform, DragDirObject.Instance.parent);
        Assert.Equal(60, engine.TargetFrameRate);
    }

    [Fact]
    public void Play_builds_the_boundary_and_sends_the_ball_off_at_five_units_a_second()
    {
        GameEngine engine = Load();
        engine.RunFrame();
        ((ScriptedRandom)engine.Random).Push(0.6f, 0.8f);

        GameManager.Instance!.GameState = GameState.Playing;

        BoundaryControl boundary = BoundaryControl.Instance!;
        // Five points for four corners: the chain repeats its first corner to close the outline.
        Assert.Equal(5, boundary.GetComponent<EdgeCollider2D>()!.Points.Count);
        Assert.Equal(GameLayers.Boundary, boundary.Owner.Layer);
        Assert.True(engine.Find("SpawnDirItem")!.ActiveSelf);
        Vector2 v = PlayerController.Instance!.GetComponent<Rigidbody2D>()!.Velocity;
        // The scripted pair (0.6, 0.8) has length 1, so at speed 5 the velocity is (3, 4).
        Assert.Equal(3f, v.X, 4);
        Assert.Equal(4f, v.Y, 4);
    }

    [Fact]
    public void The_heads_sit_three_tenths_from_the_cut_origin_and_the_curves_end_at_one()
    {
        GameEngine engine = Load();
        engine.RunFrame();
        DrawLines lines = DrawLines.Instance!;
        Vector3 origin = lines.Transform.Position;

        // Measured from the cut origin, so moving the whole object in the scene does not break the
        // check.
        Assert.Equal(new Vector3(-0.3f, 0f, 0f), lines.headLineOne!.Position - origin);
        Assert.Equal(new Vector3(0.3f, 0f, 0f), lines.headLineTwo!.Position - origin);
        Assert.Equal(1f, lines.moveType!.Evaluate(1f));
        Assert.Equal(1f, CameraShake.Of(engine)!.curve.Evaluate(1f));
        Assert.Equal(0f, CameraShake.Of(engine)!.curve.Evaluate(0f));
        Assert.Equal("LineRender", lines.lineOne!.Tag);
        Assert.True(lines.lineTwo!.GetComponent<EdgeCollider2D>()!.isTrigger);
        Assert.False(lines.lineOne.GetComponent<EdgeCollider2D>()!.Enabled);
        Assert.Same(PlayerController.Instance!.Transform, lines.playerTransform);
    }

    [Fact]
    public void A_cut_small_enough_grows_back_and_scores_in_the_main_scene()
    {
        GameEngine engine = Load();
        engine.RunFrame();
        GameManager.Instance!.GameState = GameState.Playing;

        // A 3 by 3 box. Growing it by 3 gives x and y from -3 to 6, centred on (1.5, 1.5). The
        // first field's centre is (0, 0.5), so the shift is (-1.5, -1), which gives x from -4.5 to
        // 4.5 and y from -4 to 5.
        BoundaryControl.Instance!.UpdatePolygonBoundary(GameRig.Rect(-1f, -1f, 2f, 2f));
        // Sixty frames are enough for the rescale to end, which the first assertion below
        // confirms.
        for (int i = 0; i < 60; i++)
            engine.RunFrame();

        Assert.False(BoundaryControl.Instance.IsScalingBoundary);
        Assert.Equal(1, ScoreService.Of(engine).CurrentScore);
        // Grown by 3 about the origin, then shifted so the box is centred where the first field's was.
        Assert.Equal(GameRig.Rect(-4.5f, -4f, 4.5f, 5f), PolygonMesh.Instance!.verticesList);
        // The camera started at y = 0 and has moved up by 0.5, so the item goes from -7 to -6.5.
        Assert.Equal(new Vector3(0f, 0.5f, -10f), engine.MainCamera!.Transform.Position);
        // The item's home rides with the camera.
        Assert.Equal(new Vector3(0f, -6.5f, 0f), DragDirObject.Instance!.Transform.Position);
    }

    [Fact]
    public void The_ball_passes_through_the_dropped_direction_item_and_stays_in_the_field()
    {
        // An item the ball bounced off could pin it against a wall and squeeze it out of the field.
        GameEngine engine = Load();
        engine.RunFrame();
        GameManager.Instance!.GameState = GameState.Playing;
        engine.RunFrame();
        DragDirObject item = DragDirObject.Instance!;
        // Taken off its home first, so the item stays at the origin on its own, in the ball's
        // path.
        item.Transform.SetParent(null);
        item.Transform.Position = new Vector3(0f, 0f, 0f);
        Transform ball = PlayerController.Instance!.Transform;
        Rigidbody2D body = ball.Owner.GetComponent<Rigidbody2D>()!;
        // The ball starts left of the item and moves right along y = 0, straight through it.
        ball.Position = new Vector3(-2f, 0f, 0f);
        body.Velocity = new Vector2(5f, 0f);

        for (int i = 0; i < 50; i++)
            engine.RunFrame();

        // An unchanged velocity means it bounced off neither the item nor a wall. The position
        // check then shows that it really got past the item.
        Assert.Equal(new Vector2(5f, 0f), body.Velocity);
        Assert.True(ball.Position.X > 1.5f, $"ball at {ball.Position}");
        // The item can still be found at the origin, so the ball did not get through merely
        // because the item had no collider or had been moved.
        Assert.Same(item.Owner, engine.Physics.OverlapPoint(Vector2.Zero)?.Owner);
    }
}
