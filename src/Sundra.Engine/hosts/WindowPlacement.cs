using System.Globalization;

namespace Sundra.Engine.Hosts;

/// <summary>A rectangle of desktop pixels: origin top left, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int CenterX => X + Width / 2;
    public int CenterY => Y + Height / 2;

    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    public bool Holds(PixelRect r) => r.X >= X && r.Y >= Y && r.X + r.Width <= X + Width && r.Y + r.Height <= Y + Height;
}

/// <summary>
/// Where the window goes: the largest 9:16 window that fits <see cref="Share"/> of a monitor's work area, centred
/// in it, unless the preferences remember a place that still fits a monitor; and back inside a monitor that the
/// window has moved to, or that has changed, when it no longer fits.
/// </summary>
public static class WindowPlacement
{
    public const float Share = 0.9f;

    /// <summary>The preferences key: "x,y,width,height" of the window when it was last closed.</summary>
    public const string PreferenceKey = "window";

    // Smaller than this, the screens' text stops being readable.
    private const int MinStep = 16;

    /// <summary>The smallest remembered window kept: one that shows the picture at least 9 x 16 steps of the fit.</summary>
    public const int MinWidth = 9 * MinStep, MinHeight = 16 * MinStep;

    /// <summary>The largest whole-pixel 9:16 size within the share of the work area, centred in it.</summary>
    public static PixelRect Fit(PixelRect workArea)
    {
        int maxWidth = (int)(workArea.Width * Share);
        int maxHeight = (int)(workArea.Height * Share);
        int step = Math.Max(MinStep, Math.Min(maxWidth / 9, maxHeight / 16));
        int width = 9 * step, height = 16 * step;
        return new PixelRect(workArea.X + (workArea.Width - width) / 2, workArea.Y + (workArea.Height - height) / 2, width, height);
    }

    /// <summary>
    /// The window's place at start: the remembered one when its centre is on a monitor whose work area holds it
    /// whole and it is not too small to play in, otherwise the fitted size on the monitor the window opened on.
    /// </summary>
    public static PixelRect Choose(PixelRect? remembered, IReadOnlyList<PixelRect> workAreas, int current)
    {
        if (remembered is PixelRect r && r.Width >= MinWidth && r.Height >= MinHeight)
            foreach (PixelRect area in workAreas)
                if (area.Contains(r.CenterX, r.CenterY) && area.Holds(r))
                    return r;
        return Fit(workAreas[Math.Clamp(current, 0, workAreas.Count - 1)]);
    }

    /// <summary>
    /// After a move to another monitor or a change of monitors: null while the window still lies whole within the
    /// work area of the monitor it is on, else the fitted place on that monitor.
    /// </summary>
    public static PixelRect? Refit(PixelRect window, PixelRect workArea) =>
        workArea.Holds(window) ? null : Fit(workArea);

    public static PixelRect? Load(IPreferences preferences)
    {
        string[] parts = preferences.GetString(PreferenceKey, "").Split(',');
        if (parts.Length != 4)
            return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                return null;
        return n[2] > 0 && n[3] > 0 ? new PixelRect(n[0], n[1], n[2], n[3]) : null;
    }

    public static void Save(IPreferences preferences, PixelRect window) =>
        preferences.SetString(PreferenceKey, string.Create(CultureInfo.InvariantCulture, $"{window.X},{window.Y},{window.Width},{window.Height}"));
}
