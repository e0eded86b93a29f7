using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// Where the virtual screen sits in a window of any size: scaled to fit, aspect kept, centred, with bars
/// on the sides or at top and bottom. Window pixels have their origin at the top left, y down; virtual
/// pixels at the bottom left, y up.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / (float)Screen.Width, WindowHeight / (float)Screen.Height);
        Width = Screen.Width * Scale;
        Height = Screen.Height * Scale;
        // Whole-pixel offsets keep the picture's edges sharp.
        OffsetX = MathF.Floor((WindowWidth - Width) * 0.5f);
        OffsetY = MathF.Floor((WindowHeight - Height) * 0.5f);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>Window pixels per virtual pixel.</summary>
    public float Scale { get; }

    /// <summary>Left edge of the picture in window pixels.</summary>
    public float OffsetX { get; }

    /// <summary>Top edge of the picture in window pixels.</summary>
    public float OffsetY { get; }

    public float Width { get; }
    public float Height { get; }

    /// <summary>Virtual pixels across the whole window, the bars beside the picture included.</summary>
    public float VisibleWidth => WindowWidth / Scale;

    /// <summary>
    /// Drawn virtual pixels (origin top left, y down, as the screens and the world view are laid out) to window
    /// pixels, as a row-vector matrix: the whole of the letterbox in one multiply.
    /// </summary>
    public Matrix3x2 DrawnToWindow => new(Scale, 0f, 0f, Scale, OffsetX, OffsetY);

    public Vector2 WindowToVirtual(Vector2 window) =>
        new((window.X - OffsetX) / Scale, Screen.Height - (window.Y - OffsetY) / Scale);

    public Vector2 VirtualToWindow(Vector2 screen) =>
        new(OffsetX + screen.X * Scale, OffsetY + (Screen.Height - screen.Y) * Scale);

    /// <summary>True when a window pixel falls on the picture rather than on a bar.</summary>
    public bool Shows(Vector2 window) =>
        window.X >= OffsetX && window.X <= OffsetX + Width && window.Y >= OffsetY && window.Y <= OffsetY + Height;
}
