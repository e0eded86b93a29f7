using Raylib_cs;

namespace Sundra.Engine.Hosts;

/// <summary>
/// The window's place on the desktop: opened where <see cref="WindowPlacement"/> says, kept inside a monitor when
/// it moves to another or the monitors change, fullscreen by F11 or Alt+Enter (the window's input reads the keys), and its windowed place remembered in
/// the preferences when it closes.
/// </summary>
internal sealed class DesktopWindow
{
    // Asking the desktop where the window is costs a round trip: twice a second is soon enough after a move.
    private const double CheckSeconds = 0.5;
    // A busy display now and then refuses the window's connection.
    private const int WindowTries = 3;

    /// <summary>The window last filled its monitor (1) or not (0).</summary>
    public const string FullscreenKey = "FULLSCREEN";

    private readonly IPreferences? _preferences;
    private PixelRect _windowed;
    private int _monitor;
    private int _monitorCount;
    private PixelRect _monitorArea;
    private double _nextCheck;

    private DesktopWindow(IPreferences? preferences) => _preferences = preferences;

    /// <summary>
    /// Opens the window and puts it in place. A fixed <paramref name="size"/> (tests, measuring) skips the
    /// preferences, neither read nor written.
    /// </summary>
    public static DesktopWindow? Open(string title, (int Width, int Height)? size, IPreferences? preferences)
    {
        if (!NativeDisplay.Ready(out nint held))
            return null;
        try
        {
            for (int attempt = 0; attempt < WindowTries; attempt++)
            {
                if (attempt > 0)
                    NativeDisplay.Pause();
                // Shown from the start, then placed.
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
                Raylib.InitWindow(size?.Width ?? Screen.Width, size?.Height ?? Screen.Height, title);
                if ((bool)Raylib.IsWindowReady())
                    break;
            }
        }
        finally
        {
            NativeDisplay.Release(held);
        }
        if (!(bool)Raylib.IsWindowReady())
            return null;
        var window = new DesktopWindow(size is null ? preferences : null);
        if (size is null)
        {
            List<PixelRect> areas = WorkAreas();
            int current = Raylib.GetCurrentMonitor();
            PixelRect place = WindowPlacement.Choose(preferences is null ? null : WindowPlacement.Load(preferences), areas, current);
            MoveTo(place);
        }
        window._windowed = Current();
        window.NoteMonitor();
        if (window._preferences?.GetInt(FullscreenKey, 0) == 1)
            window.ToggleFullscreen();
        return window;
    }

    /// <summary>
    /// Once per displayed frame: the game's fullscreen request and how the window stands told to the game, and now and
    /// then a look at where the window is.
    /// </summary>
    public void Tick(double now, ScreenView view)
    {
        if (view.TakeFullscreenRequest() is bool wanted && wanted != IsFullscreen)
            ToggleFullscreen();
        view.SetFullscreen(IsFullscreen);
        if (now < _nextCheck)
            return;
        _nextCheck = now + CheckSeconds;
        if (IsFullscreen)
            return;
        _windowed = Current();
        int count = Raylib.GetMonitorCount();
        int monitor = Raylib.GetCurrentMonitor();
        if (monitor == _monitor && count == _monitorCount && MonitorArea(monitor) == _monitorArea)
            return;
        NoteMonitor();
        if (WindowPlacement.Refit(_windowed, _monitorArea) is PixelRect refit)
        {
            MoveTo(refit);
            _windowed = refit;
        }
    }

    public bool IsFullscreen => (bool)Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || (bool)Raylib.IsWindowFullscreen();

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Before the window closes: remembers its windowed place.</summary>
    public void Close()
    {
        if (_preferences is null)
            return;
        if (!IsFullscreen)
            _windowed = Current();
        WindowPlacement.Save(_preferences, _windowed);
    }

    /// <summary>Windowed to fullscreen or back (F11, Alt+Enter, the game's settings); remembered for the next start.</summary>
    public void ToggleFullscreen()
    {
        bool leaving = IsFullscreen;
        if (!leaving)
            _windowed = Current();
        // Borderless: the monitor keeps its mode, and the letterbox fits the picture to it.
        Raylib.ToggleBorderlessWindowed();
        // Not every desktop gives the window its old place back by itself.
        if (leaving)
            MoveTo(_windowed);
        int now = leaving ? 0 : 1;
        if (_preferences is not null && _preferences.GetInt(FullscreenKey, 0) != now)
            _preferences.SetInt(FullscreenKey, now);
    }

    private void NoteMonitor()
    {
        _monitorCount = Raylib.GetMonitorCount();
        _monitor = Raylib.GetCurrentMonitor();
        _monitorArea = MonitorArea(_monitor);
    }

    private static List<PixelRect> WorkAreas()
    {
        int count = Math.Max(1, Raylib.GetMonitorCount());
        var areas = new List<PixelRect>(count);
        for (int i = 0; i < count; i++)
            areas.Add(MonitorArea(i));
        return areas;
    }

    private static PixelRect MonitorArea(int monitor)
    {
        System.Numerics.Vector2 at = Raylib.GetMonitorPosition(monitor);
        var whole = new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        return whole.Width > 0 && whole.Height > 0 ? WorkArea.Of(whole) : new PixelRect(0, 0, Screen.Width * 2, Screen.Height * 2);
    }

    private static PixelRect Current()
    {
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        return new PixelRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void MoveTo(PixelRect place)
    {
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
    }
}
