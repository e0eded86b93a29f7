using System.Globalization;

namespace Sundra.Replays;

/// <summary>
/// The games of one run and their seeds. Each game has its own seed, drawn from the run's seed and the game's
/// number (game 1 plays on the run's seed itself), so a game replays without the games before it; a daily
/// challenge plays every game on the day's seed. The engine's random sequence starts again from the game's seed
/// whenever a scene is built, and the number moves on with each game over. One per engine, among its services.
/// </summary>
public sealed class GameRun
{
    private readonly GameEngine _engine;
    private readonly Action<string> _onSceneLoading;
    private readonly Action<GameState, GameState> _onStateChanged;
    private bool _ended;
    private int? _watched;

    private GameRun(GameEngine engine, int seed, DateOnly? daily)
    {
        _engine = engine;
        RunSeed = seed;
        Daily = daily;
        _onSceneLoading = OnSceneLoading;
        _onStateChanged = OnStateChanged;
    }

    public int RunSeed { get; }

    /// <summary>The day whose challenge is played, or null for ordinary games.</summary>
    public DateOnly? Daily { get; private set; }

    /// <summary>The day as the table and the replays write it, or null.</summary>
    public string? DailyText => Daily?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The number of the game being played or about to be (1 for the first).</summary>
    public int GameNumber { get; private set; } = 1;

    /// <summary>The seed the current game plays on.</summary>
    public int GameSeed => _watched ?? (Daily is DateOnly day ? DailySeed(day) : SeedOf(RunSeed, GameNumber));

    /// <summary>A replay is being watched: its games do not count.</summary>
    public bool IsWatching => _watched is not null;

    /// <summary>Until <see cref="StopWatching"/>, scenes are built for a replayed game on its own seed, and nothing counts.</summary>
    public void Watch(int seed) => _watched = seed;

    public void StopWatching() => _watched = null;

    public static GameRun? Of(GameEngine engine) => engine.Services.Get<GameRun>();

    /// <summary>Starts the run; the engine's generator is seeded for game 1 at once.</summary>
    public static GameRun Attach(GameEngine engine, int seed, DateOnly? daily = null)
    {
        Of(engine)?.Close();
        var run = new GameRun(engine, seed, daily);
        engine.Services.Set(run);
        engine.SceneLoading += run._onSceneLoading;
        GameEvents.StateChanged += run._onStateChanged;
        engine.Random = new SeededRandom(run.GameSeed);
        return run;
    }

    public void Close()
    {
        _engine.SceneLoading -= _onSceneLoading;
        GameEvents.StateChanged -= _onStateChanged;
    }

    /// <summary>From the next scene load on, games are the day's challenge.</summary>
    public void PlayDaily(DateOnly day) => Daily = day;

    /// <summary>Game <paramref name="game"/>'s seed in a run seeded <paramref name="runSeed"/>.</summary>
    public static int SeedOf(int runSeed, int game) => game == 1 ? runSeed : Mix(runSeed, game);

    /// <summary>The seed every player's game of that day plays on.</summary>
    public static int DailySeed(DateOnly day) => Mix(day.DayNumber, 0x5D417);

    /// <summary>Today, where the player is.</summary>
    public static DateOnly Today() => DateOnly.FromDateTime(DateTime.Now);

    // A well-mixed 32 bits of two numbers, the same on every machine.
    private static int Mix(int a, int b)
    {
        ulong x = (uint)a | ((ulong)(uint)b << 32);
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)x;
    }

    private void OnSceneLoading(string scene)
    {
        if (_ended && !IsWatching)
        {
            GameNumber++;
            _ended = false;
        }
        _engine.Random = new SeededRandom(GameSeed);
    }

    private void OnStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.GameOver && !IsWatching)
            _ended = true;
    }
}
