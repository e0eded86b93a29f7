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
}

/// <summary>
/// The keyboard's and gamepads' play controls as the game sees them: which were pressed since the game last looked,
/// and where the arrows (WASD) or the left stick point. The window fills it from the devices; tests fill it the same
/// way. It is not recorded: what the game does with it goes through <see cref="PointerInput"/>, which is.
/// </summary>
public sealed class Controls
{
    private readonly bool[] _pressed = new bool[Enum.GetValues<Control>().Length];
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

    public void Press(Control control) => _pressed[(int)control] = true;

    /// <summary>True once for each press since the last time it was taken.</summary>
    public bool Take(Control control)
    {
        bool pressed = _pressed[(int)control];
        _pressed[(int)control] = false;
        return pressed;
    }

    /// <summary>Forgets presses nobody took (they belonged to a moment that has passed).</summary>
    public void Clear()
    {
        Array.Clear(_pressed);
        _move = Vector2.Zero;
    }
}
