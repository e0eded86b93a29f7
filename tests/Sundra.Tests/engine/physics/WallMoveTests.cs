/*
 * Checks that a wall moved, turned or copied after the engine has run turns the ball where it
 * stands now. Each test runs some frames with the wall in its first place, changes its transform,
 * then runs on and compares the ball's turning point or velocity with the new place.
 */
using System.Numerics;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

public sealed class WallMoveTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_moved_by_its_parent_or_itself_stops_the_ball_where_it_now_stands(bool moveParent)
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle, bounciness: 1f);
        var holder = new GameObject(engine, "holder");
        GameObject wallObject = Wall(engine, new Vector2(0.2f, 8f));
        wallObject.Transform.SetParent(holder.Transform);
        wallObject.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        Rigidbody2D ball = Ball(engine, new Vector2(-3f, 0f), new Vector2(6f, 0f));
        Run(engine, 10);

        // Either way the wall ends at x = 4 in the world: 2 + 2 through the parent, 0 + 4 by
        // itself.
        if (moveParent)
            holder.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        else
            wallObject.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        // Stays NaN if the ball never turns, which ends the loop at 120 frames and fails the range
        // check below. Read after the frame, the place may lie up to 0.1 back from the true turn
        // at 3.75.
        float turnedAt = float.NaN;
        for (int frame = 0; frame < 120 && float.IsNaN(turnedAt); frame++)
        {
            engine.RunFrame();
            if (ball.Velocity.X < 0f)
                turnedAt = ball.Transform.Position.X;
        }

        // The wall now stands at x = 4: the ball turns 0.25 before it, not where the wall was built first.
        Assert.InRange(turnedAt, 3.6f, 3.8f);
    }

    [Fact]
    public void A_wall_turned_by_its_object_turns_the_ball_off_its_new_slant()
    {
        var engine = new GameEngine();
        GameObject wallObject = Wall(engine, new Vector2(0.2f, 3f));
        wallObject.Transform.Position = new Vector3(2f, 0f, 0f);
        Rigidbody2D ball = Ball(engine, new Vector2(-3f, 0f), new Vector2(6f, 0f));
        Run(engine, 10);

        wallObject.Transform.LocalEulerZ = 30f;
        for (int frame = 0; frame < 120 && ball.Velocity.X > 0f; frame++)
            engine.RunFrame();

        // Its face now looks along (−cos 30°, −sin 30°): the ball goes off down and back.
        Assert.Equal(-3f, ball.Velocity.X, 2);
        // Mirroring (6, 0) in that face gives (6 − 12 cos² 30°, −12 cos 30° sin 30°) = (−3,
        // −5.196), and 6 sin 60° is the same 5.196.
        Assert.Equal(-6f * MathF.Sin(MathF.PI / 3f), ball.Velocity.Y, 2);
    }

    [Fact]
    public void A_copy_of_a_wall_walls_the_ball_where_the_copy_stands_and_the_original_where_it_stands()
    {
        var engine = new GameEngine();
        GameObject wallObject = Wall(engine, new Vector2(0.2f, 8f));
        wallObject.Transform.Position = new Vector3(4f, 0f, 0f);
        Rigidbody2D ball = Ball(engine, new Vector2(3f, 0f), new Vector2(6f, 0f));
        engine.RunFrame();

        GameObject copy = GameObject.Instantiate(wallObject);
        // Placed behind the ball before the next frame runs, so the ball is shut in between two
        // walls.
        copy.Transform.Position = new Vector3(2f, 0f, 0f);
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int frame = 0; frame < 120; frame++)
        {
            engine.RunFrame();
            low = MathF.Min(low, ball.Transform.Position.X);
            high = MathF.Max(high, ball.Transform.Position.X);
        }

        // Between the copy at x = 2 and the original at x = 4, to and fro.
        Assert.InRange(low, 2.2f, 2.35f);
        // The faces at 2.1 and 3.9 less the radius of 0.15 give turns at 2.25 and 3.75; the ranges
        // allow for turns that fall between two frames, 0.1 apart.
        Assert.InRange(high, 3.65f, 3.8f);
    }
}
