/*
 * Drives a ball through whole engine frames and checks where it ends up, how fast it moves and
 * what it meets, from long elastic runs to changes made in mid-play. Each test builds its own
 * engine, adds walls or a ball with the shared scene helpers, runs frames and then checks the
 * outcome, often against motion worked out by hand. A frame is a sixtieth of a second, so a speed
 * of 6 covers 0.1 units per frame. The rectangle's right wall stands at x = 4.5, and a ball of
 * radius 0.15 touches it with its centre at 4.35.
 */
using System.Numerics;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

public sealed class BallBounceTests
{
    /// <summary>
    /// At speed 6 the ball moves 0.1 units a frame, less than its radius of 0.15. At speed 30 it
    /// moves 0.5, more than its whole width of 0.3, so a check made only at the end of each step
    /// could miss a wall.
    /// </summary>
    public static TheoryData<string, float> Fields => new()
    {
        { "rectangle", 6f },
        { "rectangle", 30f },
        { "L", 6f },
        { "L", 30f },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Elastic_ball_keeps_its_speed_and_stays_inside(string field, float speed)
    {
        // Any name but "L" gives the rectangle, so a new field needs its own case here as well as
        // a row in the data.
        Vector2[] polygon = field == "L" ? LShape : Rectangle;
        const float Radius = 0.15f;
        var engine = new GameEngine();
        Boundary(engine, polygon);
        // A direction that is no simple fraction visits many angles against every wall and corner.
        Vector2 direction = Vector2.Normalize(new Vector2(0.577f, 0.817f));
        Rigidbody2D ball = Ball(engine, new Vector2(-2f, -3f), direction * speed, Radius);

        float worstSpeed = 0f, closest = float.PositiveInfinity;
        for (int frame = 0; frame < 100_000; frame++)
        {
            engine.RunFrame();
            Vector2 p = ball.Transform.Position2;
            if (!Inside(polygon, p))
                Assert.Fail($"frame {frame}: ball at {p} is outside the field");
            // The extremes are gathered over the whole run and judged after the loop, while a ball
            // outside the field fails at once and names its frame.
            closest = MathF.Min(closest, DistanceToOutline(polygon, p));
            // The error is relative to the starting speed: the limit of 1e-4 allows a drift of
            // 0.0006 at speed 6 and 0.003 at speed 30.
            worstSpeed = MathF.Max(worstSpeed, MathF.Abs(ball.Velocity.Length() - speed) / speed);
        }
        // One step per frame means the loop looked at the ball after each physics step, with none
        // passing unseen.
        Assert.Equal(100_000, engine.Physics.StepCount);
        Assert.True(worstSpeed <= 1e-4f, $"speed drifted by {worstSpeed:P4}");
        // A clean contact leaves the centre 0.15 from the wall. The limit of 0.075 leaves room for
        // some overlap while the contact is solved.
        Assert.True(closest > Radius * 0.5f, $"ball centre came within {closest} of the wall");
    }

    [Theory]
    [InlineData(1f, 0.15f)]
    [InlineData(0.15f, 1f)]
    public void A_ball_that_changes_size_meets_the_walls_at_its_new_size(float before, float after)
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, Vector2.Zero, new Vector2(6f, 1f), before);
        // Ten frames take the ball only to about x = 1, so the size changes well away from the
        // walls, even when it grows to 1.
        Run(engine, 10);

        ball.GetComponent<CircleCollider2D>()!.radius = after;
        float closest = float.PositiveInfinity;
        // Four seconds at 6 units a second cover 24 units, enough to reach the side walls several
        // times.
        for (int frame = 0; frame < 240; frame++)
        {
            engine.RunFrame();
            closest = MathF.Min(closest, DistanceToOutline(Rectangle, ball.Transform.Position2));
        }

        // It reached a wall, and kept its new radius from it: the old collider went with the old size.
        Assert.InRange(closest, after * 0.9f, after + 0.1f);
    }

    [Fact]
    public void A_ball_moved_by_the_game_into_another_field_is_kept_in_that_one()
    {
        var engine = new GameEngine();
        Vector2[] left = [new(-9f, -2f), new(-1f, -2f), new(-1f, 2f), new(-9f, 2f)];
        Vector2[] right = [new(1f, -2f), new(9f, -2f), new(9f, 2f), new(1f, 2f)];
        Boundary(engine, left, bounciness: 1f);
        Boundary(engine, right, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, new Vector2(-5f, 0f), new Vector2(4f, 1f));
        // Half a second takes the ball from (-5, 0) to (-3, 0.5), still inside the left field and
        // not yet at a wall.
        Run(engine, 30);

        // The two fields lie 2 units apart, so the ball can only get into the right one by this
        // assignment. Its velocity is left alone, and it has to be held there from the first frame
        // on.
        ball.Transform.Position = new Vector3(5f, 0f, 0f);
        for (int frame = 0; frame < 240; frame++)
        {
            engine.RunFrame();
            Assert.True(Inside(right, ball.Transform.Position2), $"frame {frame}: the ball at {ball.Transform.Position2}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_moved_into_a_corridor_narrower_than_itself_is_kept_in_it(bool whileOutOfPlay)
    {
        // Only the guard keeps a ball in a corridor it does not fit: it must know the ball is in the new field.
        var engine = new GameEngine();
        Vector2[] room = [new(-9f, -2f), new(-1f, -2f), new(-1f, 2f), new(-9f, 2f)];
        // The corridor is 0.2 high, while a ball of radius 0.15 is 0.3 across, so it overlaps both
        // long walls wherever it is.
        Vector2[] corridor = [new(1f, -0.1f), new(9f, -0.1f), new(9f, 0.1f), new(1f, 0.1f)];
        Boundary(engine, room, bounciness: 1f);
        Boundary(engine, corridor, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, new Vector2(-5f, 0f), new Vector2(4f, 3f));
        Run(engine, 30);

        // With the owner inactive, the move and the next frame both happen while the ball is out
        // of play, so the new field has to be picked up when it returns.
        if (whileOutOfPlay)
            ball.Owner.SetActive(false);
        ball.Transform.Position = new Vector3(5f, 0f, 0f);
        engine.RunFrame();
        ball.Owner.SetActive(true);
        for (int frame = 0; frame < 240; frame++)
        {
            engine.RunFrame();
            Vector2 p = ball.Transform.Position2;
            // The midline is 0.1 from each long wall, so a distance of at least 0.07 keeps the
            // centre within 0.03 of the midline.
            Assert.True(Inside(corridor, p) && DistanceToOutline(corridor, p) >= 0.07f, $"frame {frame}: the ball at {p}");
        }
    }

    [Fact]
    public void A_ball_made_static_stops_where_it_is()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, Vector2.Zero, new Vector2(4f, 1f));
        Run(engine, 10);

        ball.bodyType = BodyType.Static;
        engine.RunFrame();
        // The resting place is read one frame after the change, so only movement after that frame
        // counts as a failure.
        Vector2 at = ball.Transform.Position2;
        Run(engine, 60);

        Assert.Equal(at, ball.Transform.Position2);
    }

    [Fact]
    public void Same_scene_runs_bit_identically()
    {
        // The engine is built inside the function, so the two runs share no engine state and must
        // agree from the starting values alone.
        static (Vector2 Position, Vector2 Velocity) RunOnce()
        {
            var engine = new GameEngine();
            Boundary(engine, LShape);
            Rigidbody2D ball = Ball(engine, new Vector2(-2f, -3f), new Vector2(7.3f, 11.9f));
            Run(engine, 3000);
            return (ball.Transform.Position2, ball.Velocity);
        }

        var first = RunOnce();
        var second = RunOnce();

        // The "R" format writes enough digits to tell any two different floats apart, so a failure
        // here shows the exact values.
        Assert.Equal(first.Position.X.ToString("R"), second.Position.X.ToString("R"));
        Assert.Equal(first, second);
    }

    [Fact]
    public void Fixed_step_is_the_scene_value()
    {
        var engine = new GameEngine { FixedStep = 0.02f };
        Rigidbody2D ball = Ball(engine, Vector2.Zero, new Vector2(3f, 0f));

        Run(engine, 60);

        // Sixty frames make one second, and 1 / 0.02 = 50 steps, so steps follow game time and not
        // the frame count. At 3 units a second the ball then stands at x = 3.
        Assert.Equal(50, engine.Physics.StepCount);
        Assert.Equal(3f, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void Ball_with_no_bounciness_loses_its_speed_into_the_wall()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);
        Rigidbody2D ball = Ball(engine, Vector2.Zero, new Vector2(6f, 0f));
        ball.GetComponent<CircleCollider2D>()!.bounciness = 0f;

        // Two seconds would carry a free ball 12 units, so it has long been at the wall, 4.35
        // units away, when its speed is read.
        Run(engine, 120);

        Assert.True(ball.Velocity.Length() < 0.1f, $"velocity {ball.Velocity}");
        Assert.Equal(4.5f - 0.15f, ball.Transform.Position.X, 1);
    }

    [Fact]
    public void Bounce_reflects_the_velocity()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);
        Rigidbody2D ball = Ball(engine, new Vector2(3f, 0f), new Vector2(3f, 0.5f));

        // The ball has 1.35 units to go to x = 4.35 and gets there after 0.45 seconds, about 27
        // frames, so the run ends well after the bounce.
        Run(engine, 60);

        Assert.Equal(-3f, ball.Velocity.X, 4);
        Assert.Equal(0.5f, ball.Velocity.Y, 4);
        Assert.True(ball.Transform.Position.X < 4.35f);
    }

    [Fact]
    public void Ball_that_ignores_solids_passes_the_wall_and_still_meets_triggers()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);
        Rigidbody2D ball = Ball(engine, new Vector2(3f, 0f), new Vector2(6f, 0f));
        ball.collidesWithSolids = false;
        int entries = 0;
        // The callback is set before any frame runs, so no entry can be missed.
        ball.Owner.AddComponent<TriggerCounter>().Entered = () => entries++;
        TriggerLine(engine, "line", new Vector2(5f, -1f), new Vector2(5f, 1f));

        Run(engine, 60);

        Assert.True(ball.Transform.Position.X > 6f);
        // The count is read before the return leg, because the ball crosses the line at x = 5
        // again on its way back to the wall.
        Assert.Equal(1, entries);

        // Solid again, outside: it meets the wall from outside and bounces off it.
        ball.collidesWithSolids = true;
        ball.Velocity = new Vector2(-6f, 0f);
        // The ball starts back from about x = 9 and touches the outer side at 4.65 after some 0.73
        // seconds, which leaves time to bounce within the run.
        Run(engine, 60);
        Assert.True(ball.Transform.Position.X > 4.5f);
        Assert.Equal(6f, ball.Velocity.X, 4);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);
        Rigidbody2D ball = Ball(engine, new Vector2(-3f, 0f), new Vector2(1.2f, 0f));
        Run(engine, 10);

        ball.Transform.Position = new Vector3(2f, 3f, 0f);
        Run(engine, 60);

        // One second at 1.2 units a second from the new place gives 2 + 1.2 = 3.2, so the move
        // must keep the velocity and drop the old position.
        Assert.Equal(3.2f, ball.Transform.Position.X, 4);
        Assert.Equal(3f, ball.Transform.Position.Y, 4);
    }

    [Fact]
    public void Disabled_boundary_lets_the_ball_out_and_enabled_again_holds_it()
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle);
        Rigidbody2D ball = Ball(engine, new Vector2(3f, 0f), new Vector2(6f, 0f));

        boundary.Enabled = false;
        // Thirty frames cover 3 units, taking the ball from x = 3 to 6, past the wall at 4.5.
        Run(engine, 30);
        Assert.True(ball.Transform.Position.X > 4.5f);

        // The ball goes back inside before the boundary is enabled; otherwise it would meet the
        // wall from outside.
        ball.Transform.Position = new Vector3(3f, 0f, 0f);
        boundary.Enabled = true;
        Run(engine, 30);
        Assert.True(ball.Transform.Position.X < 4.5f);
        Assert.True(ball.Velocity.X < 0f);
    }

    [Fact]
    public void Rigidbody_removed_and_added_again_keeps_the_ball_in_play()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);
        Rigidbody2D ball = Ball(engine, new Vector2(0f, 0f), new Vector2(6f, 0f));
        Run(engine, 10);

        ball.Owner.SetActive(false);
        Run(engine, 10);
        float x = ball.Transform.Position.X;
        ball.Owner.SetActive(true);
        Run(engine, 120);

        // Ten active frames at 0.1 units each give x = 1, and the ten inactive ones must add
        // nothing. The speed of 6 has to outlast the pause too.
        Assert.Equal(1f, x, 4);
        Assert.True(Inside(Rectangle, ball.Transform.Position2));
        Assert.Equal(6f, ball.Velocity.Length(), 4);
    }

    internal sealed class TriggerCounter : Component
    {
        /// <summary>
        /// Left null, entries are ignored.
        /// </summary>
        public Action? Entered;

        protected internal override void OnTriggerEnter2D(Collider2D other) => Entered?.Invoke();
    }

    [Theory]
    [InlineData(-1.5f)]
    [InlineData(0f)]
    [InlineData(0.02f)]
    [InlineData(1.49f)]
    public void Bounce_on_a_vertex_between_straight_walls_is_clean(float touchX)
    {
        // Cuts leave vertices in the middle of straight walls; the ball must not catch on them.
        Vector2[] withVertices =
        [
            new(-4.5f, -6f), new(-1.5f, -6f), new(0f, -6f), new(1.5f, -6f), new(4.5f, -6f), new(4.5f, 6f), new(-4.5f, 6f),
        ];
        var engine = new GameEngine();
        Boundary(engine, withVertices);
        var velocity = new Vector2(6f, -1.5f);
        // Starting half a second back along the path makes the ball touch the floor at touchX
        // after 30 frames. For touchX = 0 it starts at (-3, -5.1). The other values touch at a
        // vertex or just beside one.
        Rigidbody2D ball = Ball(engine, new Vector2(touchX, -6f + 0.15f) - velocity * 0.5f, velocity);

        Run(engine, 40);

        // Only the vertical speed may change sign. A catch on the vertex would take speed from X
        // or turn the ball aside.
        Assert.Equal(6f, ball.Velocity.X, 4);
        Assert.Equal(1.5f, ball.Velocity.Y, 4);
    }
}
