/*
 * Checks the Controls object that an engine hands out, without a window or devices. Tests set the
 * direction or press controls directly, then read them back through Move, TryTake and Count. The
 * key names are checked here too, because a screen's buttons are found by them.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>The play controls as the game reads them: the direction held, and presses kept until taken or let go.</summary>
public sealed class ControlsTests
{
    /// <summary>
    /// A direction longer than 1 is scaled back to length 1: (3, 4) is 5 long and reads (0.6, 0.8).
    /// Shorter ones, such as (0.3, 0.4), stay as they are, and zero stays zero.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(-2f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_direction_held_is_kept_as_given_up_to_full_tilt_and_no_longer(float x, float y, float readX, float readY)
    {
        Controls controls = Controls.Of(new GameEngine());

        controls.Move = new Vector2(x, y);

        Assert.True(Vector2.Distance(new Vector2(readX, readY), controls.Move) < 1e-6f, $"read {controls.Move}");
    }

    [Fact]
    public void Let_go_the_presses_and_the_direction_are_forgotten()
    {
        Controls controls = Controls.Of(new GameEngine());
        controls.Press(Control.Space);
        controls.Press(Control.Turn);
        controls.Move = new Vector2(1f, 0f);

        controls.Clear();

        Assert.False(controls.TryTake(out _));
        Assert.Equal(0, controls.Count);
        Assert.Equal(Vector2.Zero, controls.Move);
    }

    /// <summary>
    /// The names need not be unique: Enter and PadA both answer to Enter.
    /// </summary>
    [Theory]
    [InlineData(Control.Space, "Space")]
    [InlineData(Control.Enter, "Enter")]
    [InlineData(Control.PadA, "Enter")]
    [InlineData(Control.Up, "Up")]
    [InlineData(Control.Down, "Down")]
    [InlineData(Control.Left, "Left")]
    [InlineData(Control.Right, "Right")]
    [InlineData(Control.Tab, "Tab")]
    [InlineData(Control.Backtab, "Backtab")]
    [InlineData(Control.Escape, "Escape")]
    [InlineData(Control.Pause, "P")]
    public void Each_control_is_the_key_the_screens_buttons_answer_to(Control control, string key)
    {
        Assert.Equal(key, Controls.KeyName(control));
    }
}
