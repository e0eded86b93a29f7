using System.Numerics;
using Raylib_cs;

namespace Sundra.Engine.Hosts;

/// <summary>The mouse, the keyboard and the gamepads as one displayed frame of the window finds them.</summary>
internal interface IInputDevices
{
    /// <summary>The pointer in window pixels.</summary>
    Vector2 Mouse { get; }

    /// <summary>The left button went down since the last frame.</summary>
    bool MousePressed { get; }

    /// <summary>The left button came up since the last frame.</summary>
    bool MouseReleased { get; }

    bool MouseDown { get; }

    /// <summary>
    /// The next key pressed since the last frame, in the order they came, each once however short the press;
    /// <see cref="Key.None"/> when none is left. Keys the game has no name for come as other numbers.
    /// </summary>
    Key NextKeyPressed();

    bool KeyDown(Key key);

    /// <summary>The key, held, was repeated by the desktop since the last frame.</summary>
    bool KeyRepeated(Key key);

    /// <summary>The first gamepad there is, or −1.</summary>
    int Gamepad { get; }

    bool PadPressed(int pad, PadButton button);

    bool PadDown(int pad, PadButton button);

    /// <summary>The left stick: x right, y down, as the pad reports it.</summary>
    Vector2 Stick(int pad);
}

/// <summary>The real devices, through the window library.</summary>
internal sealed class RaylibInputDevices : IInputDevices
{
    private const int MaxGamepads = 4;

    public Vector2 Mouse => Raylib.GetMousePosition();

    public bool MousePressed => Raylib.IsMouseButtonPressed(MouseButton.Left);

    public bool MouseReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);

    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    // The library keeps every press of the frame in a queue; asking a key's state frame to frame misses a tap
    // shorter than a frame.
    public Key NextKeyPressed() => (Key)Raylib.GetKeyPressed();

    public bool KeyDown(Key key) => Raylib.IsKeyDown((KeyboardKey)key);

    public bool KeyRepeated(Key key) => Raylib.IsKeyPressedRepeat((KeyboardKey)key);

    public int Gamepad
    {
        get
        {
            for (int i = 0; i < MaxGamepads; i++)
                if ((bool)Raylib.IsGamepadAvailable(i))
                    return i;
            return -1;
        }
    }

    public bool PadPressed(int pad, PadButton button) => Raylib.IsGamepadButtonPressed(pad, (GamepadButton)button);

    public bool PadDown(int pad, PadButton button) => Raylib.IsGamepadButtonDown(pad, (GamepadButton)button);

    public Vector2 Stick(int pad) => new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
}
