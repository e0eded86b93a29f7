namespace Sundra.Engine.Render;

/// <summary>
/// The virtual screen the game is laid out on, in pixels, origin at the bottom left, y up.
/// The window letterboxes it, so game logic never depends on the window's size.
/// </summary>
public static class Screen
{
    public const int Width = 540;
    public const int Height = 960;
}
