
/*
 * Pins down how RotateObject turns its object: one RunFrame call adds angularSpeed to alpha once
 * and shows the result as the world Z angle, negated for Clockwise. Each test gets a fresh engine
 * and a parented spinner from Spinner, runs frames, then compares alpha with the transform.
 * Nothing is shown until a frame has run, so the angles are read only after the engine has been
 * driven.
 */
namespace Sundra.Tests;

public sealed class RotateObjectTests
{
    private static (GameEngine Engine, RotateObject Spin) Spinner(float alpha, float speed, RotateDirection direction, float parentTurn = 0f)
    {
        var engine = new GameEngine();
        var parent = new GameObject(engine, "Parent");
        parent.Transform.LocalEulerZ = parentTurn;
        var obj = new GameObject(engine, "Spinner");
        obj.Transform.SetParent(parent.Transform);
        var spin = obj.AddComponent<RotateObject>();
        spin.alpha = alpha;
        spin.angularSpeed = speed;
        spin.chooseRotateDirection = direction;
        return (engine, spin);
    }

    /// <summary>
    /// In the Clockwise row alpha itself still climbs, 357 to 364, then 7 and 14; only the shown
    /// angle is negative, which is why alphaAfter is 14 and not -14.
    /// </summary>
    [Theory]
    // Past 360 the angle shows once, then restarts from 0 without the overshoot.
    [InlineData(357f, 7f, RotateDirection.CounterClockwise, new[] { 364f, 7f, 14f }, 14f)]
    // Exactly 360 is kept; only more than 360 wraps.
    [InlineData(350f, 10f, RotateDirection.CounterClockwise, new[] { 360f, 370f, 10f }, 10f)]
    // Falling angles never wrap.
    [InlineData(3f, -5f, RotateDirection.CounterClockwise, new[] { -2f, -7f, -12f }, -12f)]
    [InlineData(357f, 7f, RotateDirection.Clockwise, new[] { -364f, -7f, -14f }, 14f)]
    [InlineData(0f, 0f, (RotateDirection)7, new[] { 0f, 0f, 0f }, 0f)]
    public void Each_frame_adds_the_step_and_shows_the_angle(float alpha, float speed, RotateDirection direction, float[] shown, float alphaAfter)
    {
        (GameEngine engine, RotateObject spin) = Spinner(alpha, speed, direction);

        foreach (float expected in shown)
        {
            engine.RunFrame();
            // Checked inside the loop because the overshoot is visible for a single frame; a check
            // at the end would miss 364.
            Assert.Equal(expected, spin.Transform.EulerZ, 3);
        }
        Assert.Equal(alphaAfter, spin.alpha, 3);
    }

    [Fact]
    public void A_turned_parent_does_not_change_the_angle_on_screen()
    {
        (GameEngine engine, RotateObject spin) = Spinner(10f, 5f, RotateDirection.Clockwise, parentTurn: 30f);

        engine.RunFrame();

        Assert.Equal(-15f, spin.Transform.EulerZ, 3);
        // The world angle is -(10 + 5) = -15, so under a parent turned by 30 the local angle has
        // to be -15 - 30 = -45.
        Assert.Equal(-45f, spin.Transform.LocalEulerZ, 3);
    }

    [Fact]
    public void A_long_fall_keeps_counting_down()
    {
        (GameEngine engine, RotateObject spin) = Spinner(0f, -2f, RotateDirection.CounterClockwise);

        // 300 steps of -2 pass -360 on the way, so a wrap on the negative side would show up here.
        for (int i = 0; i < 300; i++)
            engine.RunFrame();

        Assert.Equal(-600f, spin.alpha, 2);
        Assert.Equal(-600f, spin.Transform.EulerZ, 2);
    }

    [Fact]
    public void An_engine_nobody_draws_leaves_the_spinner_as_it_stands()
    {
        (GameEngine engine, RotateObject spin) = Spinner(10f, 5f, RotateDirection.Clockwise);

        HeadlessHost.Run(engine, 30);

        Assert.Equal(10f, spin.alpha);
        // Still 0 and not -10: the starting alpha reaches the transform only through a drawn
        // frame.
        Assert.Equal(0f, spin.Transform.EulerZ);
    }
}
