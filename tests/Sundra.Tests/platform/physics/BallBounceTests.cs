/*
 * Simulates a ball bouncing without loss inside a closed outline for 100,000 frames and checks
 * after each frame that its centre is still inside. The largest relative speed error and the
 * smallest distance to the outline are gathered on the way and judged once at the end. Class-level
 * state is reset after every case.
 */
using System.Numerics;
using Sundra.Platform;
using static Sundra.Tests.Platform.Physics.PhysicsScene;

namespace Sundra.Tests.Platform.Physics;

[Collection(ClassStateCollection.Name)]
public sealed class BallBounceTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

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
        Vector2[] polygon = field == "L" ? LShape : Rectangle;
        const float radius = 0.15f;
        var engine = new Engine();
        Boundary(engine, polygon);
        // A direction that is no simple fraction visits many angles against every wall and corner.
        Vector2 direction = Vector2.Normalize(new Vector2(0.577f, 0.817f));
        Rigidbody2D ball = Ball(engine, new Vector2(-2f, -3f), direction * speed, radius);

        float worstSpeed = 0f, closest = float.PositiveInfinity;
        for (int frame = 0; frame < 100_000; frame++)
        {
            engine.RunFrame();
            Vector2 p = ball.Transform.Position2;
            if (!Inside(polygon, p))
                Assert.Fail($"frame {frame}: ball at {p} is outside the field");
            closest = MathF.Min(closest, DistanceToOutline(polygon, p));
            // The error is relative, so one bound of 1e-4 serves both speeds: 0.0006 at speed 6
            // and 0.003 at speed 30.
            worstSpeed = MathF.Max(worstSpeed, MathF.Abs(ball.velocity.Length() - speed) / speed);
        }
        Assert.Equal(100_000, Physics2DWorld.Of(engine).StepCount);
        Assert.True(worstSpeed <= 1e-4f, $"speed drifted by {worstSpeed:P4}");
        // The centre may come nearer than the radius of 0.15, but not to 0.075 or less.
        Assert.True(closest > radius * 0.5f, $"ball centre came within {closest} of the wall");
    }
}
