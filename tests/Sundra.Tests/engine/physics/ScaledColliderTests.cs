using System.Numerics;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

/// <summary>Colliders on scaled objects: walls, balls and rays meet them at their scaled size and offset.</summary>
public sealed class ScaledColliderTests
{
    public static TheoryData<string, float, Vector2, float> Cases => new()
    {
        // A box 0.1 × 2 offset 0.5 on an object at x = 2 scaled (2, 4): 0.2 × 8 about x = 3, its face at 2.9.
        { "wall", 2.9f - 0.15f, new Vector2(0f, 2f), 2.9f },
        // A ball of radius 0.15 offset 0.1 on an object scaled (2, 3): radius 0.45 (the larger scale) about 0.2 ahead.
        { "ball", 2.9f - 0.45f - 0.2f, new Vector2(-6f, 2f), -3f + 0.2f - 0.45f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scaled_collider_meets_balls_and_rays_at_its_scaled_size_and_offset(string scaled, float turnsAt, Vector2 rayFrom, float rayHitsAt)
    {
        var engine = new GameEngine();
        var wallObject = new GameObject(engine, "wall");
        BoxCollider2D wall = wallObject.AddComponent<BoxCollider2D>();
        wall.bounciness = 1f;
        wall.friction = 0f;
        Rigidbody2D ball = Ball(engine, new Vector2(-3f, 2f), new Vector2(3f, 0f));
        if (scaled == "wall")
        {
            wallObject.Transform.Position = new Vector3(2f, 0f, 0f);
            wallObject.Transform.LocalScale = new Vector3(2f, 4f, 1f);
            wall.size = new Vector2(0.1f, 2f);
            wall.offset = new Vector2(0.5f, 0f);
        }
        else
        {
            wallObject.Transform.Position = new Vector3(3f, 0f, 0f);
            wall.size = new Vector2(0.2f, 8f);
            ball.Transform.LocalScale = new Vector3(2f, 3f, 1f);
            ball.GetComponent<CircleCollider2D>()!.offset = new Vector2(0.1f, 0f);
        }

        Assert.True(engine.Physics.RayCast(rayFrom, Vector2.UnitX, float.PositiveInfinity, PhysicsLayers.AllLayers, out RaycastHit2D hit));
        Assert.Equal(rayHitsAt, hit.Point.X, 4);

        float farthest = float.NegativeInfinity;
        for (int frame = 0; frame < 150; frame++)
        {
            engine.RunFrame();
            farthest = MathF.Max(farthest, ball.Transform.Position.X);
        }
        Assert.InRange(farthest, turnsAt - 0.02f, turnsAt + 0.02f);
        Assert.Equal(-3f, ball.Velocity.X, 3);
    }

    [Fact]
    public void A_ball_scaled_on_its_way_meets_the_wall_at_its_new_size()
    {
        var engine = new GameEngine();
        GameObject wall = Wall(engine, new Vector2(0.2f, 8f));
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        Rigidbody2D ball = Ball(engine, new Vector2(-3f, 2f), new Vector2(3f, 0f));
        Run(engine, 10);

        // Radius 0.15 scaled by the larger of (2, 3): 0.45, so it turns 0.45 before the wall's face at 2.9.
        ball.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        float farthest = float.NegativeInfinity;
        for (int frame = 0; frame < 150; frame++)
        {
            engine.RunFrame();
            farthest = MathF.Max(farthest, ball.Transform.Position.X);
        }

        Assert.InRange(farthest, 2.45f - 0.02f, 2.45f + 0.02f);
    }
}
