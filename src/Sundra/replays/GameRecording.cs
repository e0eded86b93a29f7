namespace Sundra.Replays;

/// <summary>
/// Keeps the input of the game being played, so that at its game over it can be written as a replay of that
/// game alone: its frames count from the scene it started in, and its header names its seed, its start (a
/// restart goes straight into play) and its day when it is a daily challenge. Costs nothing per frame beyond
/// keeping the events. Input given to a replay being watched is not kept.
/// </summary>
public sealed class GameRecording : IInputRecorder
{
    /// <summary>Frames a replay runs on after the game over: the death and its effects, up to the game-over screen.</summary>
    public const int FramesAfterGameOver = 60;

    private readonly GameEngine _engine;
    private readonly GameRun _run;
    private readonly IPreferences _preferences;
    private readonly IInputRecorder? _next;
    // Kept from game to game and sized from the start for a long game (a quarter of a megabyte), so it does not
    // grow during play.
    private readonly List<InputEvent> _events = new(8192);
    private readonly Action<string> _onSceneLoading;
    private readonly Action<GameState, GameState> _onStateChanged;
    private ReplayHeader? _header;
    private long _origin;
    private bool _gameOver;
    private bool _played;
    private byte[]? _finished;
    // The last game as it ended; its file is written only when someone asks for it.
    private EndedGame? _last;
    private byte[]? _lastBytes;

    private GameRecording(GameEngine engine, GameRun run, IPreferences preferences, IInputRecorder? next)
    {
        _engine = engine;
        _run = run;
        _preferences = preferences;
        _next = next;
        _onSceneLoading = OnSceneLoading;
        _onStateChanged = OnStateChanged;
    }

    /// <summary>The replay of the game that ended last, or null before the first game over.</summary>
    public byte[]? LastReplay => _last is null ? null : _lastBytes ??= _last.Value.Write();

    /// <summary>Whether a game has ended, so <see cref="LastReplay"/> has one to give (it is made only when asked for).</summary>
    public bool HasLastReplay => _last is not null;

    public static GameRecording? Of(GameEngine engine) => engine.Services.Get<GameRecording>();

    /// <summary>Attach after the game run and any whole-run recorder, before the first scene loads; events go on to that recorder.</summary>
    public static GameRecording Attach(GameEngine engine, GameRun run, IPreferences preferences)
    {
        var recording = new GameRecording(engine, run, preferences, engine.Pointer.Recorder);
        engine.Services.Set(recording);
        engine.Pointer.Recorder = recording;
        engine.SceneLoading += recording._onSceneLoading;
        GameEvents.StateChanged += recording._onStateChanged;
        return recording;
    }

    /// <summary>The next scene built starts a new game (the daily challenge was chosen, a watched replay ended).</summary>
    public void StartAgain() => _header = null;

    public void Record(long frame, InputEventKind kind, float x, float y, string? key)
    {
        // A replay being watched is fed its own events: they are no part of this run.
        if (_run.IsWatching)
            return;
        _next?.Record(frame, kind, x, y, key);
        if (_header is not null && !_gameOver)
            _events.Add(new InputEvent(frame - _origin, kind, x, y, key));
    }

    // A game starts with the first scene, and again with the first scene built after a game over (a restart),
    // after a replay was watched, or when the daily challenge is chosen. A start-up scene that only loads the
    // game's scene, with nothing done in it, is passed over: the replay starts in the game's scene itself.
    private void OnSceneLoading(string scene)
    {
        if (_run.IsWatching)
            return;
        if (_header is not null && !_gameOver && (_played || _events.Count > 0))
            return;
        _events.Clear();
        _gameOver = false;
        _played = false;
        _finished = null;
        // The scene is built before the next frame runs: that frame is the replay's frame 0.
        _origin = _engine.FrameCount + 1;
        _header = new ReplayHeader(scene, _run.GameSeed, _preferences.GetInt(ScoreKeys.Best, 0),
            Restart: GameManager.isRestart, Game: _run.GameNumber, Daily: _run.DailyText);
    }

    private void OnStateChanged(GameState newState, GameState oldState)
    {
        if (_run.IsWatching)
            return;
        if (newState == GameState.Playing)
            _played = true;
        if (newState != GameState.GameOver || _header is null || _gameOver)
            return;
        _gameOver = true;
        // Asked for already this game over (to be kept beside the table): the same bytes.
        _lastBytes = _finished;
        _last = Ended();
    }

    /// <summary>The replay of the game that just ended (or, before its game over, of the game so far).</summary>
    public byte[] ThisGame() => _gameOver ? LastReplay! : _finished ??= Ended().Write();

    // The game's replay as it stands: its events up to now, its end some frames after now, its score.
    private EndedGame Ended() =>
        new(_header!, [.. _events], _engine.FrameCount + 1 - _origin + FramesAfterGameOver, ScoreService.Of(_engine).CurrentScore);

    private readonly record struct EndedGame(ReplayHeader Header, InputEvent[] Events, long End, int Score)
    {
        public byte[] Write() => ReplayFormat.Write(Header, Events, End, Score);
    }
}
