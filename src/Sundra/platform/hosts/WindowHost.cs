using Raylib_cs;

namespace Sundra.Platform;

/// <summary>
/// Runs the game in a resizable desktop window. The world and the screens are drawn into the 540 × 960
/// virtual screen, which is letterboxed into the window; game time runs in fixed frames paced by real time
/// and stands still while the window is minimised or in the background. The close button ends the run; Esc is
/// the game's own key (pause, and quit from its menus).
/// </summary>
public static class WindowHost
{
    public const string Title = "Sundra";

    /// <summary>
    /// Runs until the window closes, the game quits, or <paramref name="frames"/> game frames have run; then
    /// writes the last drawn virtual screen as a PNG when <paramref name="screenshotPath"/> is given.
    /// Unlocked, it draws as often as it can instead of at the game's frame rate; game time still runs in real time.
    /// Returns the game's exit code, or 1 when no window could be opened or the screenshot could not be written.
    /// </summary>
    public static int Run(Engine engine, long? frames, string? screenshotPath, bool unlocked = false)
    {
        string? shot = screenshotPath is null ? null : Path.GetFullPath(screenshotPath);
        // Raylib crashes the process, uncatchably, when it finds no display to open a window on.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Write("no display to open a window on (DISPLAY is not set): run under xvfb-run, or headless");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Screen.Width, Screen.Height, Title);
        if (!(bool)Raylib.IsWindowReady())
        {
            Log.Write("no window could be opened on this display");
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(Screen.Width / 4, Screen.Height / 4);
            using var window = new GameWindow(engine, Path.Combine(AppContext.BaseDirectory, "assets")) { Unlocked = unlocked };
            int code = window.Run(frames);
            if (shot is not null && !window.SaveScreenshot(shot))
                return 1;
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
