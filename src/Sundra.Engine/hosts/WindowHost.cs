using Raylib_cs;

namespace Sundra.Engine.Hosts;

/// <summary>
/// Runs the game in a resizable desktop window, opened where <see cref="WindowPlacement"/> puts it. The world and
/// the screens are laid out on the 540 × 960 virtual screen and drawn through the letterbox straight into the
/// window; game time runs in fixed frames paced by real time and stands still while the window is minimised or in
/// the background. F11 or Alt+Enter toggles fullscreen. The close button ends the run; Esc is the game's own key
/// (pause, and quit from its menus).
/// </summary>
public static class WindowHost
{
    public const string Title = "Sundra";

    /// <summary>
    /// Runs until the window closes, the game quits, or <paramref name="frames"/> game frames have run; then
    /// writes the last drawn virtual screen as a PNG when <paramref name="screenshotPath"/> is given.
    /// Unlocked, it draws as often as it can instead of at the game's frame rate; game time still runs in real time.
    /// Returns the game's exit code, or 1 when no window could be opened.
    /// </summary>
    public static int Run(GameEngine engine, long? frames, string? screenshotPath, bool unlocked = false) =>
        Run(engine, new WindowRun { Frames = frames, ScreenshotPath = screenshotPath, Unlocked = unlocked });

    /// <summary>
    /// As <see cref="Run(GameEngine, long?, string?, bool)"/>, with the first scene loaded by <paramref name="load"/> on
    /// another thread while the window opens (the two take about as long), so the first frame comes sooner. Nothing
    /// else touches the engine meanwhile; no frame runs before the scene is in, and an exception of the load is
    /// thrown here, with the window closed. <paramref name="started"/> is called once the window is open and the
    /// scene in, just before the first frame: from then on the run has really started.
    /// </summary>
    public static int Run(GameEngine engine, long? frames, string? screenshotPath, bool unlocked, Action load, Action? started = null) =>
        Run(engine, new WindowRun { Frames = frames, ScreenshotPath = screenshotPath, Unlocked = unlocked, Load = load, Started = started });

    internal static int Run(GameEngine engine, WindowRun run)
    {
        long? frames = run.Frames;
        string? shot = run.ScreenshotPath is null ? null : Path.GetFullPath(run.ScreenshotPath);
        // Raylib crashes the process, uncatchably, when it finds no display to open a window on.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Write("no display to open a window on (DISPLAY is not set): run under xvfb-run, or headless");
            return 1;
        }
        // Read before the load starts: from then on the engine is the loader's until it is done.
        IPreferences? preferences = engine.Services.Get<IPreferences>();
        FrameStats? stats = FrameStats.Of(engine);
        Task? loading = run.Load is Action load ? Task.Factory.StartNew(load, TaskCreationOptions.LongRunning) : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DesktopWindow? desktop = DesktopWindow.Open(Title, run.Size, preferences);
        if (desktop is null)
        {
            loading?.Wait();
            Log.Write("no window could be opened on this display");
            return 1;
        }
        try
        {
            // The load's own exception, as if it had run here.
            loading?.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        if (stats is not null)
            stats.WindowSize = $"{desktop.Size.Width}x{desktop.Size.Height}";
        try
        {
            run.Started?.Invoke();
            // Esc is the game's (pause), not the window's.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            string assets = Path.Combine(AppContext.BaseDirectory, "assets");
            WindowIcon.Set(Path.Combine(assets, "icon"));
            // The load is done: nothing else reads a file by a relative path while the library's capture is moved.
            using Screenshots library = Screenshots.TakeOverLibraryCapture();
            using var window = new GameWindow(engine, desktop, assets)
            {
                LibraryCapture = library,
                ScreenshotFolder = run.ScreenshotFolder,
                Unlocked = run.Unlocked,
                ReadBackPath = run.ReadBackPath is null ? null : Path.GetFullPath(run.ReadBackPath),
            };
            int code = window.Run(frames);
            desktop.Close();
            // A screenshot that cannot be written is a lost output, told and counted by the window.
            if (shot is not null)
                window.SaveScreenshot(shot);
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}

/// <summary>What one window run is asked for.</summary>
internal sealed record WindowRun
{
    public long? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Unlocked { get; init; }

    /// <summary>Loads the first scene, on another thread while the window opens.</summary>
    public Action? Load { get; init; }

    /// <summary>Called once the window is open and the scene in, before the first frame.</summary>
    public Action? Started { get; init; }

    /// <summary>A window of this size, whatever the screen and the preferences say (tests, measuring).</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Tests: where F12 saves instead of the player's pictures folder.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Tests: where to write the window's own pixels of the last frame.</summary>
    public string? ReadBackPath { get; init; }
}
