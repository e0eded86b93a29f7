using System.Numerics;

namespace Sundra.Engine.Input;

/// <summary>What a keyboard or gamepad press means, whichever key or button it came from.</summary>
public enum Control
{
    // Space, Enter and the gamepad's A: in play, pick up and drop; on a screen, Space and Enter press its buttons (A is its Enter).
    Space,
    Enter,
    PadA,

    /// <summary>R, or the gamepad's X: turn.</summary>
    Turn,

    // The arrows and the d-pad, as single steps (moving through a screen's buttons).
    Up,
    Down,
    Left,
    Right,

    // Tab and Shift+Tab: the ring to the next or the previous button.
    Tab,
    Backtab,

    /// <summary>Esc, or the gamepad's B: back, pause, resume.</summary>
    Escape,

    /// <summary>P, or the gamepad's Start: pause and resume.</summary>
    Pause,
}

/// <summary>
/// The keyboard's and gamepads' play controls as the game sees them: every press since the game last looked, in
/// the order they came (two taps inside one frame are two presses), and where the arrows (WASD) or the left stick
/// point. The window fills it from the devices; tests fill it the same way. It is not recorded: what the game does
/// with it goes through <see cref="PointerInput"/>, which is.
/// </summary>
public sealed class Controls
{
    private readonly Queue<Control> _pressed = new();
    private Vector2 _move;

    private Controls()
    {
    }

    public static Controls Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new Controls());

    /// <summary>Where the held arrows, WASD or the left stick point: x right, y up, no longer than 1.</summary>
    public Vector2 Move
    {
        get => _move;
        set => _move = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;
    }

    /// <summary>Presses not taken yet.</summary>
    public int Count => _pressed.Count;

    /// <summary>More presses than a second of frantic tapping: a run that never takes them keeps no more.</summary>
    public const int MaxPending = 64;

    public void Press(Control control)
    {
        if (_pressed.Count < MaxPending)
            _pressed.Enqueue(control);
    }

    /// <summary>Takes the oldest press.</summary>
    public bool TryTake(out Control control) => _pressed.TryDequeue(out control);

    /// <summary>The key a control is to a screen's buttons (<see cref="PointerInput.Key"/>); the gamepad's A is a screen's Enter.</summary>
    public static string KeyName(Control control) => control switch
    {
        Control.Space => "Space",
        Control.Enter or Control.PadA => "Enter",
        Control.Up => "Up",
        Control.Down => "Down",
        Control.Left => "Left",
        Control.Right => "Right",
        Control.Tab => "Tab",
        Control.Backtab => "Backtab",
        Control.Escape => "Escape",
        Control.Pause => "P",
        _ => control.ToString(),
    };

    /// <summary>A press given to a screen's buttons as their key; turning has nothing to turn there.</summary>
    public static void PressOnScreen(PointerInput pointer, Control control)
    {
        if (control != Control.Turn)
            pointer.Key(KeyName(control));
    }

    /// <summary>Forgets presses nobody took (they belonged to a moment that has passed).</summary>
    public void Clear()
    {
        _pressed.Clear();
        _move = Vector2.Zero;
    }
}
