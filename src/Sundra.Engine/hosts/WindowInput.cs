using System.Numerics;

namespace Sundra.Engine.Hosts;

/// <summary>
/// The window's input, once per displayed frame: every key press of the frame in the order it came (a tap shorter
/// than a frame counts), the mouse in virtual pixels and the first gamepad, turned into pointer events and
/// <see cref="Controls"/>. While the game is paused no game frame runs to read controls, so the keys go straight to
/// the overlay's buttons. Tests drive it with devices of their own.
/// </summary>
internal sealed class WindowInput
{
    /// <summary>
    /// Displayed frames after the window changes size during which a still mouse is not a move: the picture moved
    /// under the pointer, the pointer did not move, and a carried item must stay where it is.
    /// </summary>
    public const int SettleFrames = 15;

    private readonly GameEngine _engine;
    private readonly PointerInput _input;
    private readonly Controls _controls;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private (float Width, float Height) _window = (-1f, -1f);
    private int _settle;
    private bool _mouseDown;

    public WindowInput(GameEngine engine)
    {
        _engine = engine;
        _input = engine.Pointer;
        _controls = Controls.Of(engine);
    }

    /// <summary>
    /// Reads one frame of the devices. <paramref name="live"/> is false while nobody may play (the window is in the
    /// background, a script drives the game): the window's own keys still work, the game hears nothing.
    /// True when F11 or Alt+Enter asked for the other of windowed and fullscreen.
    /// </summary>
    public bool Feed(IInputDevices devices, in Letterbox letterbox, bool live, bool away = false)
    {
        bool fullscreen = FeedKeys(devices, live, away);
        bool resized = _window.Width >= 0f && (letterbox.WindowWidth, letterbox.WindowHeight) != _window;
        if (fullscreen || resized)
            _settle = SettleFrames;
        _window = (letterbox.WindowWidth, letterbox.WindowHeight);
        if (!live)
        {
            _controls.Clear();
            // Someone watching a replay clicks its controls; the game hears nothing of it.
            if (_engine.Viewer is IReplayViewer watching && devices.MousePressed && !away)
                watching.Click(letterbox.WindowToVirtual(devices.Mouse));
            return fullscreen;
        }
        FeedMouse(devices, letterbox);
        FeedGamepad(devices);
        return fullscreen;
    }

    private void FeedMouse(IInputDevices devices, in Letterbox letterbox)
    {
        Vector2 window = devices.Mouse;
        Vector2 mouse = letterbox.WindowToVirtual(window);
        if (devices.MousePressed)
        {
            _input.Press(mouse);
            _mouseDown = true;
        }
        else if (window != _lastMouse && _settle == 0)
        {
            _input.Move(mouse);
        }
        // A release that happened while the window was in the background still ends the press.
        if (devices.MouseReleased || (_mouseDown && !devices.MouseDown))
        {
            _input.Release(mouse);
            _mouseDown = false;
        }
        _lastMouse = window;
        if (_settle > 0)
            _settle--;
    }

    /// <summary>F12 came in the last frame read: the window saves a screenshot, paused or not.</summary>
    public bool ScreenshotAsked { get; private set; }

    private bool FeedKeys(IInputDevices devices, bool live, bool away)
    {
        bool fullscreen = false;
        ScreenshotAsked = false;
        // A quick Shift+Tab or Alt+Enter is over before the frame looks at what is held: a modifier pressed
        // earlier in the frame's queue counts as held for the keys after it.
        bool shift = Held(devices, Key.LeftShift, Key.RightShift);
        bool alt = Held(devices, Key.LeftAlt, Key.RightAlt);
        for (Key key = devices.NextKeyPressed(); key != Key.None; key = devices.NextKeyPressed())
        {
            switch (key)
            {
                case Key.LeftShift or Key.RightShift:
                    shift = true;
                    continue;
                case Key.LeftAlt or Key.RightAlt:
                    alt = true;
                    continue;
                case Key.F11:
                    fullscreen = true;
                    continue;
                case Key.F12:
                    ScreenshotAsked = true;
                    continue;
                case Key.Enter or Key.KeypadEnter when alt:
                    fullscreen = true;
                    continue;
            }
            if (live && ControlOf(key, shift) is Control control)
                Route(control);
            else if (!live && !away && _engine.Viewer is IReplayViewer watching && ViewerKey(key) is string name)
                watching.Key(name);
        }
        // A held arrow or Tab steps on at the desktop's repeat rate, through the buttons or along a volume, as
        // desktop menus do; Space and Enter never repeat, so a held key presses a button once.
        if (live)
        {
            foreach (Key key in RepeatingKeys)
                if (devices.KeyRepeated(key) && ControlOf(key, shift) is Control step)
                    Route(step);
        }
        return fullscreen;
    }

    private static readonly Key[] RepeatingKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Tab];

    /// <summary>What a key means to the game, or null for a key it does not use.</summary>
    public static Control? ControlOf(Key key, bool shift) => key switch
    {
        Key.Space => Control.Space,
        Key.Enter or Key.KeypadEnter => Control.Enter,
        Key.Escape => Control.Escape,
        Key.P => Control.Pause,
        Key.Tab => shift ? Control.Backtab : Control.Tab,
        Key.R => Control.Turn,
        Key.Up or Key.W => Control.Up,
        Key.Down or Key.S => Control.Down,
        Key.Left or Key.A => Control.Left,
        Key.Right or Key.D => Control.Right,
        _ => null,
    };

    /// <summary>A key a replay's watcher uses, by name, or null.</summary>
    public static string? ViewerKey(Key key) => key switch
    {
        Key.One => "1",
        Key.Two => "2",
        Key.Four => "4",
        Key.P => "P",
        Key.Space => "Space",
        Key.Escape => "Escape",
        _ => null,
    };

    /// <summary>What a gamepad button means to the game (A, X, B, Start, the d-pad).</summary>
    public static Control? ControlOf(PadButton button) => button switch
    {
        PadButton.A => Control.PadA,
        PadButton.X => Control.Turn,
        PadButton.B => Control.Escape,
        PadButton.Start => Control.Pause,
        PadButton.DpadUp => Control.Up,
        PadButton.DpadDown => Control.Down,
        PadButton.DpadLeft => Control.Left,
        PadButton.DpadRight => Control.Right,
        _ => null,
    };

    private static readonly PadButton[] PadButtons =
    [
        PadButton.A, PadButton.X, PadButton.B, PadButton.Start,
        PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight,
    ];

    private void Route(Control control)
    {
        if (!_engine.IsPaused)
            _controls.Press(control);
        else
            Controls.PressOnScreen(_input, control);
    }

    /// <summary>The first gamepad there is; its stick adds to the keys' direction.</summary>
    private void FeedGamepad(IInputDevices devices)
    {
        var move = new Vector2(
            Axis(devices, Key.Right, Key.D) - Axis(devices, Key.Left, Key.A),
            Axis(devices, Key.Up, Key.W) - Axis(devices, Key.Down, Key.S));
        int pad = devices.Gamepad;
        if (pad >= 0)
        {
            // Sticks report y down.
            Vector2 stick = devices.Stick(pad);
            move += new Vector2(stick.X, -stick.Y);
            foreach (PadButton button in PadButtons)
                if (devices.PadPressed(pad, button))
                    Route(ControlOf(button)!.Value);
            move += new Vector2(
                (devices.PadDown(pad, PadButton.DpadRight) ? 1f : 0f) - (devices.PadDown(pad, PadButton.DpadLeft) ? 1f : 0f),
                (devices.PadDown(pad, PadButton.DpadUp) ? 1f : 0f) - (devices.PadDown(pad, PadButton.DpadDown) ? 1f : 0f));
        }
        _controls.Move = move;
    }

    private static float Axis(IInputDevices devices, Key one, Key other) => Held(devices, one, other) ? 1f : 0f;

    private static bool Held(IInputDevices devices, Key one, Key other) => devices.KeyDown(one) || devices.KeyDown(other);
}
