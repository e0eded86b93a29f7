using System.Numerics;
using Raylib_cs;

namespace Sundra.Engine.Hosts;

/// <summary>
/// The open window's loop: input from the mouse and keys, fixed game frames, one draw per displayed frame,
/// straight into the window's back buffer through the letterbox. A texture is drawn only for a screenshot.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly GameEngine _engine;
    private readonly DesktopWindow _desktop;
    private readonly PointerInput _input;
    private readonly WindowInput _windowInput;
    private readonly RaylibInputDevices _devices = new();
    private readonly FrameClock _clock;
    private readonly WorldDrawer _world;
    private readonly UiDrawer _ui;
    private readonly ScreenView _view;
    private RenderTexture2D _shot;
    private bool _wasAway;
    private int _targetFps = -1;

    public GameWindow(GameEngine engine, DesktopWindow desktop, string assetRoot)
    {
        _engine = engine;
        _desktop = desktop;
        _input = engine.Pointer;
        _windowInput = new WindowInput(engine);
        _clock = new FrameClock(engine.FrameDelta);
        _world = new WorldDrawer(assetRoot);
        _ui = new UiDrawer(assetRoot);
        _view = ScreenView.Of(engine);
    }

    public long FramesRun { get; private set; }

    /// <summary>Draw as often as possible rather than at the game's frame rate.</summary>
    public bool Unlocked { get; init; }

    /// <summary>Tests: the window's own pixels of the last drawn frame are written here, read back before they are shown.</summary>
    internal string? ReadBackPath { get; init; }

    public int Run(long? frames)
    {
        double last = Raylib.GetTime();
        bool limitReached = frames is <= 0;
        while (!(bool)Raylib.WindowShouldClose())
        {
            // Frames stand still in the background; a signal must still end the run.
            if (StopSignals.Received is int stop)
                return stop;
            int target = Unlocked ? 0 : _engine.TargetFrameRate;
            if (target != _targetFps)
            {
                _targetFps = target;
                Raylib.SetTargetFPS(Math.Max(0, _targetFps));
            }
            double now = Raylib.GetTime();
            double elapsed = now - last;
            last = now;
            _desktop.Tick(now, _view);

            // A run of a set number of frames (a screenshot, a check) must end even if the window never gets focus.
            bool away = !(bool)Raylib.IsWindowFocused() && frames is null;
            bool paused = away || (bool)Raylib.IsWindowMinimized() || (bool)Raylib.IsWindowHidden();
            // Leaving the window pauses the game as its pause key does, so the player comes back to the overlay.
            if (paused && !_wasAway)
                _engine.RequestPause();
            _wasAway = paused;
            var letterbox = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _view.SetVisible(letterbox.VisibleWidth, letterbox.Scale);
            if (_windowInput.Feed(_devices, letterbox, live: !paused && _input.AcceptsLiveInput, away: paused))
            {
                _desktop.ToggleFullscreen();
                _view.SetFullscreen(_desktop.IsFullscreen);
            }

            // A replay's watcher sets the pace: two or four frames in the time of one, or none.
            IReplayViewer? watching = _input.AcceptsLiveInput ? null : _engine.Viewer;
            _clock.FrameSeconds = _engine.FrameDelta / Math.Clamp(watching?.Speed ?? 1, 1, FrameClock.MaxFramesPerDraw);
            int due = limitReached ? 0 : _clock.Advance(elapsed, paused || _engine.IsPaused || watching is { IsHeld: true });
            if (_engine.IsPaused && !limitReached)
            {
                // No game time passes; the overlay's buttons still answer. A run of a set number of frames still ends.
                _engine.RunFrame();
                if (_engine.IsQuitRequested)
                    return _engine.ExitCode;
                if (frames is long limit && ++FramesRun >= limit)
                    limitReached = true;
            }
            // A held replay runs no frames; a run of a set number of frames still ends.
            if (watching is { IsHeld: true } && !limitReached && frames is long heldLimit && ++FramesRun >= heldLimit)
                limitReached = true;
            for (int i = 0; i < due; i++)
            {
                _engine.RunFrame();
                FramesRun++;
                if (_engine.IsQuitRequested)
                    return _engine.ExitCode;
                if (frames is long limit && FramesRun >= limit)
                {
                    limitReached = true;
                    break;
                }
            }

            // Any time, paused or not, as the library's own capture would.
            if (_windowInput.ScreenshotAsked)
                SaveKeyScreenshot();
            FrameStats? stats = FrameStats.Of(_engine);
            stats?.BeginDraw();
            Draw(letterbox, readBack: limitReached ? ReadBackPath : null);
            stats?.EndDraw();
            if (limitReached)
                break;
        }
        return 0;
    }

    /// <summary>
    /// The game as it stands, drawn at the virtual screen's own scale into a texture, upright, opaque, as a PNG:
    /// the same drawing the window shows, the room beside a wider window's picture included.
    /// </summary>
    public bool SaveScreenshot(string path) => Export(Picture(), path, "screenshot");

    /// <summary>F12: a picture into the player's pictures folder under a new name, told in one line.</summary>
    public void SaveKeyScreenshot()
    {
        // What the library's own capture wrote on this key goes at once.
        LibraryCapture?.Empty();
        string folder = ScreenshotFolder ?? Screenshots.Folder();
        string shown;
        try
        {
            using Png png = Encode(Picture());
            string? path = png.IsEmpty ? null : Screenshots.SaveNew(folder, DateTime.Now, png.Bytes);
            shown = png.IsEmpty ? "the screenshot could not be encoded" : path is null ? $"no free name for a screenshot in {folder}" : $"screenshot saved to {path}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            shown = $"the screenshot could not be saved in {folder} ({e.Message})";
        }
        Log.Write(shown);
    }

    /// <summary>Where F12 saves (default: the player's pictures folder).</summary>
    internal string? ScreenshotFolder { get; init; }

    /// <summary>The library's own capture, pointed at a private folder that each F12 empties.</summary>
    internal Screenshots? LibraryCapture { get; init; }

    private Image Picture()
    {
        int width = Math.Max(Screen.Width, (int)MathF.Round(_view.Visible.Size.X));
        if (_shot.Id != 0 && _shot.Texture.Width != width)
        {
            Raylib.UnloadRenderTexture(_shot);
            _shot = default;
        }
        if (_shot.Id == 0)
            _shot = Raylib.LoadRenderTexture(width, Screen.Height);
        Raylib.BeginTextureMode(_shot);
        DrawFrame(new Letterbox(width, Screen.Height));
        Raylib.EndTextureMode();
        Image image = Raylib.LoadImageFromTexture(_shot.Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    private static bool Export(Image image, string path, string what)
    {
        using Png png = Encode(image);
        if (png.IsEmpty)
        {
            LostOutputs.MarkLost();
            Log.Write($"could not encode the {what} for {path}");
            return false;
        }
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Through a temporary file and a rename, like every file the game replaces.
            SafeFile.WriteAtomically(path, png.Bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LostOutputs.Report(what == "screenshot" ? "--screenshot" : what, path, e);
            return false;
        }
    }

    private static unsafe Png Encode(Image image)
    {
        // A window's pixels are opaque; a texture keeps the blended alpha of translucent drawing, which is no part of the picture.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        Raylib.UnloadImage(image);
        return new Png(png, size);
    }

    /// <summary>An encoded picture in the library's memory, freed on dispose.</summary>
    private readonly unsafe struct Png(byte* data, int size) : IDisposable
    {
        public bool IsEmpty => data is null;

        public ReadOnlySpan<byte> Bytes => new(data, size);

        public void Dispose()
        {
            if (data is not null)
                Raylib.MemFree(data);
        }
    }

    private void Draw(in Letterbox letterbox, string? readBack)
    {
        _ui.Tidy();
        Raylib.BeginDrawing();
        DrawFrame(letterbox);
        if (readBack is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Export(Raylib.LoadImageFromScreen(), readBack, "window read-back");
        }
        Raylib.EndDrawing();
    }

    /// <summary>One picture into the current target: the background everywhere (so the bars are in it too), then the world and the screens inside the picture.</summary>
    private void DrawFrame(in Letterbox box)
    {
        Raylib.ClearBackground(RaylibColor.From(WorldDrawer.Background(_engine)));
        bool bars = box.OffsetX > 0f || box.OffsetY > 0f || box.Width < box.WindowWidth || box.Height < box.WindowHeight;
        if (bars)
        {
            // Nothing of the world spills onto the bars.
            int x = (int)box.OffsetX, y = (int)box.OffsetY;
            Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(box.OffsetX + box.Width) - x, (int)MathF.Ceiling(box.OffsetY + box.Height) - y);
        }
        _world.Draw(_engine, box);
        if (bars)
        {
            // The screens may use the room beside the picture; above and below it stays bare.
            int y = (int)box.OffsetY;
            Raylib.EndScissorMode();
            Raylib.BeginScissorMode(0, y, box.WindowWidth, (int)MathF.Ceiling(box.OffsetY + box.Height) - y);
        }
        _ui.Draw(_engine, box, _engine.Services.Get<PointerInput>()?.Focused);
        if (bars)
            Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _world.Dispose();
        if (_shot.Id != 0)
            Raylib.UnloadRenderTexture(_shot);
    }
}
