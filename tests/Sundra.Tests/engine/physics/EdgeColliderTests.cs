/*
 * Runs EdgeCollider2D inside a GameEngine to pin down how its point list becomes walls: broken
 * lists must do no harm, a closed list holds a ball in, an open one blocks only along its
 * segments. Each test builds its own engine, sets the points, steps frames, and then reads the
 * ball's position or velocity or casts a ray. Several tests use the collider once before changing
 * its points or transform, so an answer left over from the earlier shape would show. The expected
 * numbers rest on a frame of 1/60 s: a ball at speed 6 travels 0.1 a frame.
 */
using System.Numerics;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

public sealed class EdgeColliderTests
{
    /// <summary>
    /// The lists hold too few points, points that coincide or nearly do, loops without area, and
    /// coordinates that are not finite. 1e-6 is several float steps at 1, so the "nearly one point"
    /// entries stay distinct and give segments of tiny but nonzero length.
    /// </summary>
    public static TheoryData<string, Vector2[]> Degenerate => new()
    {
        { "empty", [] },
        { "one point", [new(1f, 1f)] },
        { "one point twice", [new(1f, 1f), new(1f, 1f)] },
        { "two-point loop", [new(1f, 0f), new(1f, 2f), new(1f, 0f)] },
        { "nearly one point", [new(1f, 1f), new(1f + 1e-6f, 1f), new(1f, 1f + 1e-6f), new(1f, 1f)] },
        { "flat loop", [new(1f, 0f), new(1f, 1f), new(1f, 2f), new(1f, 0f)] },
        { "not finite", [new(1f, 0f), new(float.NaN, 1f), new(float.PositiveInfinity, 2f), new(1f, 3f)] },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_point_lists_never_throw(string name, Vector2[] points)
    {
        Assert.NotNull(name);
        var engine = new GameEngine();
        // Aimed along x from (0, 1), the ball heads for the places near x = 1 where the lists put
        // their points, so contact code runs on them as well as set-up code.
        Rigidbody2D ball = Ball(engine, new Vector2(0f, 1f), new Vector2(6f, 0.4f));
        var solid = new GameObject(engine, "solid") { Layer = GameLayers.Boundary };
        EdgeCollider2D wall = solid.AddComponent<EdgeCollider2D>();
        wall.SetPoints(points);
        EdgeCollider2D trigger = TriggerLine(engine, "trigger", default, default);
        trigger.SetPoints(points);

        for (int frame = 0; frame < 120; frame++)
        {
            engine.RunFrame();
            // Changed every frame as the game does with its lines.
            trigger.SetPoints(frame % 2 == 0 ? points : []);
            // The ray runs along y = 1 and the point test sits on (1, 1), which several lists
            // contain, so both queries reach the bad segments. Their results are ignored: only an
            // exception, or a ball position that is no longer finite, fails the test.
            engine.Physics.RayCast(new Vector2(0f, 1f), new Vector2(1f, 0f), float.PositiveInfinity, PhysicsLayers.AllLayers, out _);
            engine.Physics.OverlapPoint(new Vector2(1f, 1f), PhysicsLayers.AllLayers);
        }
        Assert.True(float.IsFinite(ball.Transform.Position.X));
    }

    [Fact]
    public void Outline_with_repeated_points_keeps_its_shape()
    {
        var engine = new GameEngine();
        var go = new GameObject(engine, "boundary") { Layer = GameLayers.Boundary };
        EdgeCollider2D boundary = go.AddComponent<EdgeCollider2D>();
        boundary.bounciness = 1f;
        boundary.friction = 0f;
        Vector2[] triangle = [new(-4f, -4f), new(4f, -4f), new(0f, 4f)];
        // The corners come two or three times over and the first one closes the loop, so
        // zero-length segments lie between the real sides. They must neither open a gap at a
        // corner nor bend a bounce there.
        boundary.SetPoints([triangle[0], triangle[0], triangle[1], triangle[1], triangle[1], triangle[2], triangle[0], triangle[0]]);
        Rigidbody2D ball = Ball(engine, new Vector2(0f, -1f), new Vector2(9f, 5f));

        for (int frame = 0; frame < 5000; frame++)
        {
            engine.RunFrame();
            // Checked at each frame, because a ball that slipped out and came back would pass a
            // check made only at the end.
            if (!Inside(triangle, ball.Transform.Position2))
                Assert.Fail($"frame {frame}: ball escaped to {ball.Transform.Position2}");
        }
        // With bounciness 1 and friction 0 a bounce changes only direction, so the speed is still
        // √106, about 10.3, after 5000 frames.
        Assert.Equal(MathF.Sqrt(81f + 25f), ball.Velocity.Length(), 3);
        // The ray straight down from the origin must land on the bottom side at y = −4, which
        // shows that queries see the cleaned-up outline too.
        Assert.True(engine.Physics.RayCast(new Vector2(0f, 0f), new Vector2(0f, -1f), float.PositiveInfinity, PhysicsLayers.AllLayers, out RaycastHit2D hit));
        Assert.Equal(new Vector2(0f, -4f), hit.Point);
    }

    [Fact]
    public void Open_chain_walls_the_ball_only_where_it_runs()
    {
        var engine = new GameEngine();
        var go = new GameObject(engine, "wall");
        EdgeCollider2D wall = go.AddComponent<EdgeCollider2D>();
        // Two points make one segment from y = −1 to 1. The ball at y = 0 runs into it, while the
        // one at y = 2 passes above its end and covers about 6 units in the 60 frames.
        wall.SetPoints([new Vector2(2f, -1f), new Vector2(2f, 1f)]);
        Rigidbody2D blocked = Ball(engine, new Vector2(0f, 0f), new Vector2(6f, 0f));
        Rigidbody2D free = Ball(engine, new Vector2(0f, 2f), new Vector2(6f, 0f));

        for (int frame = 0; frame < 60; frame++)
            engine.RunFrame();

        Assert.True(blocked.Transform.Position.X < 2f);
        Assert.True(free.Transform.Position.X > 5f);
    }

    [Fact]
    public void An_open_chain_of_several_walls_lets_the_ball_out_of_its_open_side()
    {
        // A cup: three walls, open at the top. It is no outline to keep the ball in.
        var engine = new GameEngine();
        var go = new GameObject(engine, "cup");
        EdgeCollider2D cup = go.AddComponent<EdgeCollider2D>();
        cup.bounciness = 1f;
        cup.friction = 0f;
        cup.SetPoints([new Vector2(-2f, 2f), new Vector2(-2f, -2f), new Vector2(2f, -2f), new Vector2(2f, 2f)]);
        // The ball bounces off the floor at y = −2 and climbs out. It drifts sideways by only 0.5
        // a second, about 1 in 120 frames, so it never reaches the side walls at x = ±2. Were the
        // chain treated as closed, it would be kept below y = 2.
        Rigidbody2D ball = Ball(engine, new Vector2(0f, 0f), new Vector2(0.5f, -6f));

        Run(engine, 120);

        Assert.True(ball.Transform.Position.Y > 3f, $"the ball at {ball.Transform.Position2}");
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("scaled")]
    public void A_wall_whose_object_moved_is_met_where_it_now_stands(string change)
    {
        var engine = new GameEngine();
        var go = new GameObject(engine, "wall");
        go.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(1f, -1f), new Vector2(1f, 1f)]);
        // This first ray makes the collider work out its walls before the transform changes, so
        // anything kept from the old pose would give the wrong distance below.
        Assert.True(engine.Physics.RayCast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, PhysicsLayers.AllLayers, out RaycastHit2D before));
        Assert.Equal(1f, before.Distance, 4);

        if (change == "moved")
            go.Transform.Position = new Vector3(1f, 0f, 0f);
        else if (change == "turned")
            go.Transform.LocalEulerZ = 180f;
        else
            go.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        // Moved or scaled it stands at x = 2; turned half round, at x = −1, behind the ray.
        bool hits = engine.Physics.RayCast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, PhysicsLayers.AllLayers, out RaycastHit2D after);
        Assert.Equal(change != "turned", hits);
        if (hits)
            Assert.Equal(2f, after.Distance, 4);
    }

    [Fact]
    public void A_scaled_outline_walls_the_ball_at_its_scaled_size()
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle, bounciness: 1f);
        // Scaling by 2 puts the right side at x = 9. The ball's radius is 0.15, so its centre
        // turns at 8.85.
        boundary.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Rigidbody2D ball = Ball(engine, Vector2.Zero, new Vector2(6f, 0f));

        float farthest = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            engine.RunFrame();
            farthest = MathF.Max(farthest, ball.Transform.Position.X);
        }

        // Seen once a frame: up to a frame's travel short of where it turns.
        Assert.InRange(farthest, 9f - 0.15f - 0.1f, 9f - 0.15f + 0.01f);
        // 150 frames are about 15 units of travel: 8.85 out and some 6 back, so exactly one bounce
        // has happened and the velocity is simply reversed.
        Assert.Equal(-6f, ball.Velocity.X, 3);
    }

    [Fact]
    public void Grown_outline_replaces_the_old_one_for_the_ball()
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle, bounciness: 1f);
        Rigidbody2D ball = Ball(engine, new Vector2(3f, 0f), Vector2.Zero);
        // One frame with the old outline lets the physics take it in first; the ball rests, so it
        // is still at x = 3 when the points are replaced.
        engine.RunFrame();

        Vector2[] wider = [new(-9f, -6f), new(9f, -6f), new(9f, 6f), new(-9f, 6f)];
        boundary.SetPoints(Closed(wider));
        ball.Velocity = new Vector2(6f, 0f);
        for (int frame = 0; frame < 40; frame++)
            engine.RunFrame();

        // 40 frames at speed 6 bring the ball to about x = 7, beyond the old side at 4.5 and short
        // of the new one at 9.
        Assert.True(ball.Transform.Position.X > 5f);
        Assert.True(Inside(wider, ball.Transform.Position2));
    }

    [Fact]
    public void Copied_collider_keeps_its_own_points()
    {
        var engine = new GameEngine();
        var template = new GameObject(engine, "line");
        EdgeCollider2D original = template.AddComponent<EdgeCollider2D>();
        original.SetPoints([new Vector2(0f, 0f), new Vector2(1f, 0f)]);

        GameObject copy = GameObject.Instantiate(template);
        // If the copy shared its point storage with the template, this call would rewrite the
        // template's second point as well.
        copy.GetComponent<EdgeCollider2D>()!.SetPoints([new Vector2(5f, 5f), new Vector2(6f, 5f)]);

        Assert.Equal(new Vector2(1f, 0f), original.Points[1]);
    }
}
