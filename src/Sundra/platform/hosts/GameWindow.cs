using System.Numerics;
using Raylib_cs;

namespace Sundra.Platform;

/// <summary>The open window's loop: input from the mouse and keys, fixed game frames, one draw per displayed frame.</summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Engine _engine;
    private readonly PointerInput _input;
    private readonly FrameClock _clock;
    private readonly WorldDrawer _world;
    private readonly UiDrawer _ui;
    private readonly RenderTexture2D _screen;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _mouseDown;
    private bool _wasAway;
    private int _targetFps = -1;

    public GameWindow(Engine engine, string assetRoot)
    {
        _engine = engine;
        _input = PointerInput.Of(engine);
        _clock = new FrameClock(engine.FrameDelta);
        _world = new WorldDrawer(assetRoot);
        _ui = new UiDrawer(assetRoot);
        _screen = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);
        Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Bilinear);
    }

    public long FramesRun { get; private set; }

    /// <summary>Draw as often as possible rather than at the game's frame rate.</summary>
    public bool Unlocked { get; init; }

    public int Run(long? frames)
    {
        double last = Raylib.GetTime();
        bool limitReached = frames is <= 0;
        while (!(bool)Raylib.WindowShouldClose())
        {
            int target = Unlocked ? 0 : _engine.TargetFrameRate;
            if (target != _targetFps)
            {
                _targetFps = target;
                Raylib.SetTargetFPS(Math.Max(0, _targetFps));
            }
            double now = Raylib.GetTime();
            double elapsed = now - last;
            last = now;

            // A run of a set number of frames (a screenshot, a check) must end even if the window never gets focus.
            bool away = !(bool)Raylib.IsWindowFocused() && frames is null;
            bool paused = away || (bool)Raylib.IsWindowMinimized() || (bool)Raylib.IsWindowHidden();
            // Leaving the window pauses the game as its pause key does, so the player comes back to the overlay.
            if (paused && !_wasAway)
                _engine.RequestPause();
            _wasAway = paused;
            var letterbox = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!paused && _input.AcceptsLiveInput)
                FeedInput(letterbox);

            _clock.FrameSeconds = _engine.FrameDelta;
            int due = limitReached ? 0 : _clock.Advance(elapsed, paused || _engine.IsPaused);
            if (_engine.IsPaused && !limitReached)
            {
                // No game time passes; the overlay's buttons still answer. A run of a set number of frames still ends.
                _engine.RunFrame();
                if (_engine.IsQuitRequested)
                    return _engine.ExitCode;
                if (frames is long limit && ++FramesRun >= limit)
                    limitReached = true;
            }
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

            FrameStats? stats = FrameStats.Of(_engine);
            stats?.BeginDraw();
            Draw(letterbox);
            stats?.EndDraw();
            if (limitReached)
                break;
        }
        return 0;
    }

    /// <summary>The virtual screen as last drawn, upright, as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        Image image = Raylib.LoadImageFromTexture(_screen.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool written = (bool)Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!written)
            Log.Write($"could not write the screenshot to {path}");
        return written;
    }

    private void FeedInput(in Letterbox letterbox)
    {
        Vector2 mouse = letterbox.WindowToVirtual(Raylib.GetMousePosition());
        if ((bool)Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _input.Press(mouse);
            _mouseDown = true;
        }
        else if (mouse != _lastMouse)
        {
            _input.Move(mouse);
        }
        // A release that happened while the window was in the background still ends the press.
        if ((bool)Raylib.IsMouseButtonReleased(MouseButton.Left) || (_mouseDown && !(bool)Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            _input.Release(mouse);
            _mouseDown = false;
        }
        _lastMouse = mouse;

        if ((bool)Raylib.IsKeyPressed(KeyboardKey.Space))
            _input.Key("Space");
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.Enter) || (bool)Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            _input.Key("Enter");
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.P))
            _input.Key("P");
        if ((bool)Raylib.IsKeyPressed(KeyboardKey.Escape))
            _input.Key("Escape");
    }

    private void Draw(in Letterbox letterbox)
    {
        Raylib.BeginTextureMode(_screen);
        _world.Draw(_engine);
        _ui.Draw(_engine);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Negative source height: render textures are stored bottom row first.
        var source = new Rectangle(0f, 0f, Screen.Width, -Screen.Height);
        var target = new Rectangle(letterbox.OffsetX, letterbox.OffsetY, letterbox.Width, letterbox.Height);
        Raylib.DrawTexturePro(_screen.Texture, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _world.Dispose();
        Raylib.UnloadRenderTexture(_screen);
    }
}
