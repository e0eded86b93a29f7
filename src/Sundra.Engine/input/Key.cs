namespace Sundra.Engine.Input;

/// <summary>The keyboard keys the game and the window use; the numbers are the window library's own key codes.</summary>
public enum Key
{
    None = 0,
    Space = 32,
    One = 49,
    Two = 50,
    Four = 52,
    A = 65,
    D = 68,
    P = 80,
    R = 82,
    S = 83,
    W = 87,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    F11 = 300,
    F12 = 301,
    KeypadEnter = 335,
    LeftShift = 340,
    LeftAlt = 342,
    RightShift = 344,
    RightAlt = 346,
}

/// <summary>The gamepad buttons the game uses, by place (A is the right face's lower button); the window library's numbers.</summary>
public enum PadButton
{
    DpadUp = 1,
    DpadRight = 2,
    DpadDown = 3,
    DpadLeft = 4,
    Y = 5,
    B = 6,
    A = 7,
    X = 8,
    Start = 15,
}
