/*
 * Checks the ball's reactions to state changes, markers, cut lines and rescales, mostly by calling
 * its handlers directly on a small GameRig rather than waiting for physics to bring them about.
 * Random draws are pushed just before the step that consumes them, which makes each launch
 * direction known. At the rig's usual step a launch has speed 5, the number several tests expect.
 * One test loads the main scene instead, because it needs real walls to bounce off. Dispose resets
 * static state after each test.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class PlayerControllerTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// Speed is 30 * step * 10 whatever the length of the draw: 5 for a step of 1/60 and 6 for
    /// 0.02. The draw (1, 1) is therefore no faster than (1, 0).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f / 60f)]
    [InlineData(0f, 1f, 1f / 60f)]
    [InlineData(1f, 1f, 1f / 60f)]
    [InlineData(0.3f, 0.7f, 1f / 60f)]
    [InlineData(0.5f, 0.25f, 0.02f)]
    public void Launch_heads_up_right_at_speed_times_step_times_ten(float x, float y, float step)
    {
        GameRig rig = GameRig.Create();
        rig.Engine.FixedStep = step;
        rig.Frames(1);
        rig.Random.Push(x, y);

        GameRig.Manager.GameState = GameState.Playing;

        Vector2 v = rig.Body.Velocity;
        // moveDirection keeps the raw draw, while the velocity uses its direction only. For (0.3,
        // 0.7) the length is about 0.762, so X takes about 0.394 of the speed.
        Assert.Equal(new Vector2(x, y), GameRig.Ball.moveDirection);
        Assert.True(v.X >= 0f && v.Y >= 0f);
        Assert.Equal(30f * step * 10f, v.Length(), 4);
        Assert.Equal(x / MathF.Sqrt(x * x + y * y), v.X / v.Length(), 5);
    }

    /// <summary>
    /// The second row is about 0.000007 long, which still counts as no length, while the 0.00002 of
    /// the next test launches. The cut-off lies between the two.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.000005f, 0.000005f)]
    public void A_draw_of_no_length_leaves_the_ball_standing(float x, float y)
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        // A ball already moving shows that the velocity is set to zero, not merely left unset.
        rig.Body.Velocity = new Vector2(3f, 3f);
        rig.Random.Push(x, y);

        GameRig.Ball.OnGameStateChanged(GameState.Playing, GameState.Prepare);

        Assert.Equal(Vector2.Zero, rig.Body.Velocity);
    }

    [Fact]
    public void A_short_but_real_draw_still_launches()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        rig.Random.Push(0.00002f, 0f);

        // The new state comes first and the old one second. Calling the handler directly tests the
        // ball without the rest of a state change.
        GameRig.Ball.OnGameStateChanged(GameState.Playing, GameState.Prepare);

        // The tiny draw is scaled up to the full launch speed, 30 / 60 * 10 = 5.
        Assert.Equal(new Vector2(5f, 0f), rig.Body.Velocity);
    }

    [Theory]
    [InlineData(GameState.Prepare)]
    [InlineData(GameState.GameOver)]
    public void Other_states_leave_the_ball_alone(GameState state)
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        rig.Body.Velocity = new Vector2(1f, 2f);

        GameRig.Ball.OnGameStateChanged(state, GameState.Playing);

        Assert.Equal(new Vector2(1f, 2f), rig.Body.Velocity);
    }

    [Fact]
    public void A_marker_turns_the_ball_at_once_and_goes_three_tenths_later()
    {
        // Frames of 0.1 seconds make three tenths exactly three frames, counted from the first
        // touch.
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();
        Collider2D marker = Marker(rig.Engine);

        rig.Random.Push(0f, 1f);
        GameRig.Ball.OnTriggerEnter2D(marker);
        Assert.Equal(new Vector2(0f, 5f), rig.Body.Velocity);

        // The second touch comes 0.2 seconds after the first. It turns the ball again but does not
        // put off the marker's removal, which falls one frame later, at 0.3; a restarted wait
        // would have lasted until 0.5.
        rig.Frames(2);
        rig.Random.Push(1f, 0f);
        GameRig.Ball.OnTriggerEnter2D(marker);
        Assert.Equal(new Vector2(5f, 0f), rig.Body.Velocity);
        Assert.True(marker.Owner.IsAlive);

        rig.Frames(1);
        Assert.False(marker.Owner.IsAlive);
    }

    [Fact]
    public void A_cut_line_starts_a_die_routine_per_entry_even_outside_Playing()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        int deaths = 0;
        GameEvents.BallDied += _ => deaths++;
        rig.Body.Velocity = new Vector2(2f, 2f);

        // The game is still in Prepare here. Each line's entry announces its own death, even
        // though the first has already stopped the ball.
        GameRig.Ball.OnTriggerEnter2D(CutLine(rig.Engine, "LineOne"));
        GameRig.Ball.OnTriggerEnter2D(CutLine(rig.Engine, "LineTwo"));

        Assert.Equal(2, deaths);
        Assert.Equal(Vector2.Zero, rig.Body.Velocity);
        Assert.Equal(GameState.GameOver, GameRig.Manager.GameState);
    }

    /// <summary>
    /// Each row gives a line shape, the ball's position and the expected contact. The rows cover a
    /// point within a segment, both ends, the shared corner and a choice between two segments: from
    /// (1.45, -0.9) the upright is 0.05 away and the flat part 0.1, so the upright wins.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Contacts => new()
    {
        // A bent line from (-1.5, -1) right to (1.5, -1), then up to (1.5, 2).
        { "bent", new Vector2(0f, -0.9f), new Vector2(0f, -1f) },
        { "bent", new Vector2(1.4f, 0.5f), new Vector2(1.5f, 0.5f) },
        { "bent", new Vector2(-2f, -1.2f), new Vector2(-1.5f, -1f) },
        { "bent", new Vector2(1.6f, -1.1f), new Vector2(1.5f, -1f) },
        { "bent", new Vector2(1.45f, -0.9f), new Vector2(1.5f, -0.9f) },
        // The same points turned a quarter and doubled: from (0, -4) up to (0, 2), then left to (-6, 2).
        { "turned", new Vector2(0.1f, 1f), new Vector2(0f, 1f) },
        { "turned", new Vector2(-3f, 2.2f), new Vector2(-3f, 2f) },
        // A cut line as it grows: one segment, from (-1, 3) to (2, 3).
        { "growing", new Vector2(0.5f, 3.1f), new Vector2(0.5f, 3f) },
        { "growing", new Vector2(2.1f, 2.95f), new Vector2(2f, 3f) },
        // A repeated point between the segments.
        { "repeat", new Vector2(0.5f, 0.1f), new Vector2(0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_death_flash_goes_to_the_point_of_the_line_nearest_the_ball(string line, Vector2 ball, Vector2 contact)
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        var deaths = new List<BallDeath>();
        GameEvents.BallDied += deaths.Add;
        EdgeCollider2D edge = (EdgeCollider2D)CutLine(rig.Engine, "LineOne");
        // Points are set in the collider's own space, and the expected contacts are in the world,
        // so the transform has to be applied. In "turned" the point (1, 3) is doubled to (2, 6),
        // then turned a quarter to (-6, 2).
        switch (line)
        {
            case "bent":
                edge.SetPoints([new(-2f, 0f), new(1f, 0f), new(1f, 3f)]);
                edge.Transform.Position = new Vector3(0.5f, -1f, 0f);
                break;
            case "turned":
                edge.SetPoints([new(-2f, 0f), new(1f, 0f), new(1f, 3f)]);
                edge.Transform.LocalEulerZ = 90f;
                edge.Transform.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "growing":
                edge.SetPoints([new(-1f, 3f), new(2f, 3f)]);
                break;
            case "repeat":
                // The doubled point makes a segment of zero length, where dividing by the squared
                // length would give no number. The nearest point must still come from the last
                // segment.
                edge.SetPoints([new(-1f, 0f), new(0f, 0f), new(0f, 0f), new(2f, 0f)]);
                break;
        }
        GameRig.Ball.Transform.Position = new Vector3(ball, 0f);

        GameRig.Ball.OnTriggerEnter2D(edge);

        // Single also fails if one entry announces more than one death.
        BallDeath death = Assert.Single(deaths);
        Assert.Same(edge.Owner, death.Line);
        Assert.Equal(ball, death.Ball);
        Assert.True(Vector2.Distance(contact, death.Contact) < 1e-4f, $"the contact at {death.Contact}, not {contact}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_bounce_of_the_ball_off_a_wall_is_announced_once_also_after_the_ball_was_hidden(bool hiddenBefore)
    {
        // The shipped scene: its walls are fully elastic, so the ball bounces off them.
        var engine = new GameEngine { Random = new SeededRandom(5) };
        engine.Services.Set(new ScoreService(new MemoryPreferences(), ScoreKeys.Best));
        engine.LoadSceneNow(SceneFile.Load("main"));
        engine.RunFrame();
        GameManager.Instance!.GameState = GameState.Playing;
        PlayerController ball = PlayerController.Instance!;
        if (hiddenBefore)
        {
            // Hiding and showing the ball could lose its bounce subscription or add a second one.
            // The first would announce too few bounces, the second twice as many.
            ball.Owner.SetActive(false);
            engine.RunFrame();
            ball.Owner.SetActive(true);
        }
        // Both counters start after the ball is shown again, so they cover the same bounces: one
        // through the game's event, the other straight from the body.
        int announced = 0, bounced = 0;
        GameEvents.BallBounced += (_, _) => announced++;
        ball.GetComponent<Rigidbody2D>()!.Bounced += (_, _) => bounced++;

        for (int i = 0; i < 600; i++)
            engine.RunFrame();

        // Without this minimum, a ball that never met a wall would pass with zero equal to zero.
        Assert.True(bounced > 2, $"{bounced} bounces");
        Assert.Equal(bounced, announced);
    }

    [Fact]
    public void A_hidden_ball_neither_launches_nor_stops_for_a_rescale()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        GameRig.Ball.Owner.SetActive(false);
        // The velocity is set after hiding, so any change must come from a handler that still
        // listens. Neither the launch, the rescale's start nor its end may touch it.
        rig.Body.Velocity = new Vector2(1f, 2f);

        GameRig.Manager.GameState = GameState.Playing;
        GameEvents.RaiseRescaleStarted();

        Assert.Equal(new Vector2(1f, 2f), rig.Body.Velocity);
        Assert.True(rig.Body.collidesWithSolids);
        GameEvents.RaiseRescaleFinished();
        Assert.Equal(new Vector2(1f, 2f), rig.Body.Velocity);
    }

    [Fact]
    public void Death_is_announced_then_the_camera_shakes_and_half_a_second_later_the_item_goes_home()
    {
        GameRig rig = GameRig.Create(frameDelta: 0.1f).Play();
        CameraShake shake = GameRig.Camera.GetComponent<CameraShake>()!;
        DragDirObject item = GameRig.Item;
        // The item is taken off its parent and moved away, so that its return is visible.
        item.Transform.SetParent(null);
        item.Transform.Position = new Vector3(1f, 2f, 0f);
        // Both captures start with the value the asserts reject, so the test also fails if the
        // event is never raised.
        bool shakingAtDeath = true;
        Vector2 velocityAtDeath = Vector2.One;
        GameEvents.BallDied += _ =>
        {
            shakingAtDeath = shake.IsShaking;
            velocityAtDeath = rig.Body.Velocity;
        };

        GameRig.Ball.OnTriggerEnter2D(CutLine(rig.Engine, "LineOne"));

        Assert.False(shakingAtDeath);
        Assert.Equal(Vector2.Zero, velocityAtDeath);
        Assert.True(shake.IsShaking);

        // Four frames of 0.1 seconds stop short of the half second, and the fifth completes it.
        rig.Frames(4);
        Assert.Null(item.Transform.Parent);

        rig.Frames(1);
        Assert.Same(item.parent, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void During_a_rescale_the_ball_stands_passes_through_walls_and_ignores_markers()
    {
        GameRig rig = GameRig.Create().Play();
        Rigidbody2D body = rig.Body;

        GameRig.Ball.OnStopPlayer(true);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.False(body.collidesWithSolids);

        Collider2D marker = Marker(rig.Engine);
        GameRig.Ball.OnTriggerEnter2D(marker);
        Assert.Equal(Vector2.Zero, body.Velocity);

        // The draw is pushed only after the marker was ignored. The end of the rescale consumes it
        // and relaunches the ball at speed 5 instead of restoring its earlier velocity.
        rig.Random.Push(1f, 0f);
        GameRig.Ball.OnStopPlayer(false);
        Assert.True(body.collidesWithSolids);
        Assert.Equal(new Vector2(5f, 0f), body.Velocity);
    }

    [Fact]
    public void A_spawned_marker_sits_on_the_ball_at_half_size_and_is_live()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        GameObject template = Marker(rig.Engine).Owner;
        // The template is inactive while the copy must be live, so spawning has to switch the copy
        // on. The tag must carry over too, since Marker sets the same one for the ball's trigger
        // handler.
        template.SetActive(false);
        GameRig.Ball.changeDirObject = template;

        GameObject copy = GameRig.Ball.SpawnChangeDirObj()!;

        Assert.NotSame(template, copy);
        Assert.Equal(GameRig.Ball.Transform.Position, copy.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), copy.Transform.LocalScale);
        Assert.Equal("ChangeDirection", copy.Tag);
        Assert.True(copy.ActiveInHierarchy);
    }

    private static CircleCollider2D Marker(GameEngine engine)
    {
        var marker = new GameObject(engine, "Marker") { Tag = "ChangeDirection" };
        CircleCollider2D trigger = marker.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        return trigger;
    }

    private static EdgeCollider2D CutLine(GameEngine engine, string name)
    {
        // The collider gets no points here; a test that cares where the contact falls sets them
        // itself.
        var line = new GameObject(engine, name) { Tag = "LineRender", Layer = GameLayers.CutLines };
        EdgeCollider2D trigger = line.AddComponent<EdgeCollider2D>();
        trigger.isTrigger = true;
        return trigger;
    }
}
