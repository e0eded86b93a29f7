/*
 * Counts the physics steps made by a run of frames, read from StepCount, for steps far shorter
 * than a frame, longer than one, and zero. Expected counts take 60 frames as one second.
 */
using System.Numerics;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

public sealed class StepCapTests
{
    /// <summary>
    /// At 0.001 a frame holds about 17 steps, under the cap; at 0.0001 about 167, over it.
    /// </summary>
    [Theory]
    [InlineData(1e-9f, 3, 3 * Physics2DWorld.MaxStepsPerFrame)]
    [InlineData(1e-4f, 5, 5 * Physics2DWorld.MaxStepsPerFrame)]
    [InlineData(0.001f, 60, 1000)]
    [InlineData(0.1f, 60, 10)]
    // No fixed step: one step a frame.
    [InlineData(0f, 60, 60)]
    public void A_frame_runs_the_steps_that_fall_in_it_but_never_more_than_the_cap(float step, int frames, int expected)
    {
        var engine = new GameEngine { FixedStep = step };
        Ball(engine, Vector2.Zero, new Vector2(1f, 0f));

        Run(engine, frames);

        Assert.Equal(expected, engine.Physics.StepCount);
    }

    [Fact]
    public void Time_beyond_the_cap_is_dropped_rather_than_owed_to_later_frames()
    {
        var engine = new GameEngine { FixedStep = 1e-6f };
        Ball(engine, Vector2.Zero, new Vector2(1f, 0f));
        Run(engine, 10);

        // One second at 0.02 adds 50 steps, provided the capped frames left nothing over.
        engine.FixedStep = 0.02f;
        Run(engine, 60);

        // Owed time would make the first of these frames run thousands of steps.
        Assert.Equal(10 * Physics2DWorld.MaxStepsPerFrame + 50, engine.Physics.StepCount);
    }
}
