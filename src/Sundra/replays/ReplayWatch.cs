using System.Numerics;

namespace Sundra.Replays;

/// <summary>Where watching a replay was asked for, and so where Esc goes back to.</summary>
public enum WatchOrigin
{
    /// <summary>The run itself is the replay (<c>--replay FILE</c> in the window): back ends it.</summary>
    Run,
    GameOver,
    BestScores,
}

/// <summary>
/// Watching a replay in the running game: the game's scene is built again for the replayed game, on its seed and
/// its best score, and its recorded input is fed to it while the player's own never reaches it; the player's
/// preferences, table and statistics are left alone meanwhile. The person watching sets the speed (1x, 2x, 4x:
/// keys 1, 2, 4), pauses (P or Space) and goes back (Esc) to the screen the replay was asked from, which is
/// built again as it was. At the end the replay holds on its last frame. One per engine, among its services.
/// </summary>
public sealed class ReplayWatch : IReplayViewer
{
    private readonly GameEngine _engine;
    private readonly Action<string> _onWatchLoaded;
    private readonly Action _onReturned;
    private ReplayFile? _file;
    private ReplayPlayer? _player;
    private WatchOrigin _origin;
    private bool _overGame;
    private string _returnScene = "";
    private IPreferences? _preferences;
    private ScoreService? _scores;
    private int _score;
    private bool _newBest;
    private bool _runReplay;
    private int _speed = 1;
    private bool _held;

    private ReplayWatch(GameEngine engine)
    {
        _engine = engine;
        _onWatchLoaded = OnWatchLoaded;
        _onReturned = OnReturned;
    }

    // Only a replay being watched has a pace of its own: an automatic player's demo runs as it is.
    public int Speed => IsWatching ? _speed : 1;

    public bool IsHeld => IsWatching && _held;

    /// <summary>The replay reached its end and holds there.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>A replay is being watched (or the run is one).</summary>
    public bool IsWatching => _file is not null || _runReplay;

    /// <summary>
    /// The overlay's controls: a click inside one runs its action. They are drawn areas, not screen buttons, so the
    /// replayed game's own presses can never reach them.
    /// </summary>
    public IReadOnlyList<(UiElement Area, Action Run)> Controls { get; set; } = [];

    /// <summary>Speed, pause or the end changed: the overlay shows it.</summary>
    public event Action? Changed;

    public static ReplayWatch? Of(GameEngine engine) => engine.Services.Get<ReplayWatch>();

    public static ReplayWatch Attach(GameEngine engine)
    {
        var watch = new ReplayWatch(engine);
        engine.Services.Set(watch);
        engine.Viewer = watch;
        return watch;
    }

    /// <summary>The run itself is a replay (<c>--replay</c> in the window): the controls work, and back ends the run.</summary>
    public void WatchRun()
    {
        _runReplay = true;
        _origin = WatchOrigin.Run;
        Changed?.Invoke();
    }

    /// <summary>Starts watching <paramref name="file"/> from the end of this frame; false when one is being watched already.</summary>
    public bool Watch(ReplayFile file, WatchOrigin origin)
    {
        if (IsWatching)
            return false;
        _file = file;
        _origin = origin;
        _overGame = GameManager.Instance is { GameState: GameState.GameOver } || origin == WatchOrigin.GameOver;
        _returnScene = _engine.ActiveSceneName;
        _preferences = _engine.Services.Get<IPreferences>();
        _scores = ScoreService.Of(_engine);
        _score = _scores.CurrentScore;
        _newBest = _scores.IsNewBest;
        // The replayed game keeps its scores to itself.
        IPreferences replayed = file.CreatePreferences(ScoreKeys.Best);
        _engine.Services.Set(replayed);
        var scores = new ScoreService(replayed, ScoreKeys.Best);
        scores.Reset();
        _engine.Services.Set(scores);
        GameRun.Of(_engine)?.Watch(file.Seed);
        if (ScoreBook.Of(_engine) is ScoreBook book)
            book.IsKeeping = false;
        GameManager.isRestart = file.Header.Restart;
        _engine.Pointer.AcceptsLiveInput = false;
        _speed = 1;
        _held = false;
        HasEnded = false;
        _engine.SceneLoaded += _onWatchLoaded;
        _engine.LoadScene(file.Scene);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Back to where the replay was asked from; the end of the run for a run that is a replay.</summary>
    public void Back()
    {
        if (_runReplay)
        {
            _engine.Quit();
            return;
        }
        if (_file is null)
            return;
        _player?.Detach();
        _player = null;
        _file = null;
        _engine.SceneLoaded -= _onWatchLoaded;
        _engine.Services.Set(_preferences!);
        _engine.Services.Set(_scores!);
        GameRun.Of(_engine)?.StopWatching();
        if (ScoreBook.Of(_engine) is ScoreBook book)
            book.IsKeeping = true;
        GameRecording.Of(_engine)?.StartAgain();
        GameManager.isRestart = false;
        _engine.IsPaused = false;
        _engine.Pointer.AcceptsLiveInput = true;
        _speed = 1;
        _held = false;
        HasEnded = false;
        GameEvents.SceneStarted += _onReturned;
        _engine.LoadScene(_returnScene);
        Changed?.Invoke();
    }

    public void SetSpeed(int speed)
    {
        if (speed is not (1 or 2 or 4) || speed == _speed)
            return;
        _speed = speed;
        Changed?.Invoke();
    }

    /// <summary>1x, 2x, 4x and round again.</summary>
    public void NextSpeed() => SetSpeed(Speed == 4 ? 1 : Speed * 2);

    public void TogglePause()
    {
        if (HasEnded)
            return;
        _held = !_held;
        Changed?.Invoke();
    }

    public void Key(string key)
    {
        if (!IsWatching)
            return;
        switch (key)
        {
            case "1":
                SetSpeed(1);
                break;
            case "2":
                SetSpeed(2);
                break;
            case "4":
                SetSpeed(4);
                break;
            case "P" or "Space":
                TogglePause();
                break;
            case "Escape":
                Back();
                break;
        }
    }

    public void Click(Vector2 at)
    {
        if (!IsWatching)
            return;
        foreach ((UiElement area, Action run) in Controls)
            if (area is { IsAlive: true, IsActiveAndEnabled: true } && area.Contains(at))
            {
                run();
                return;
            }
    }

    private void OnWatchLoaded(string scene)
    {
        _engine.SceneLoaded -= _onWatchLoaded;
        if (_file is not null)
            _player = ReplayPlayer.Attach(_engine, _file, OnReplayEnded);
    }

    private void OnReplayEnded()
    {
        _player = null;
        // The player let go of the input: the game still hears nobody until the watcher goes back.
        _engine.Pointer.AcceptsLiveInput = false;
        HasEnded = true;
        _held = true;
        Changed?.Invoke();
    }

    // The screen it came from, as it was: the finished game's score and its game-over screen, the table over it.
    private void OnReturned()
    {
        GameEvents.SceneStarted -= _onReturned;
        if (_overGame)
        {
            _scores?.ShowAgain(_score, _newBest);
            if (GameManager.Instance is GameManager game)
            {
                game.boundary?.SetActive(false);
                game.gameField?.SetActive(false);
            }
            _engine.FindObjectOfType<UIManager>()?.ShowGameOverUI();
        }
        if (_origin == WatchOrigin.BestScores)
            _engine.FindObjectOfType<BestScoresScreen>()?.ShowBestScores();
    }
}
