using System.Globalization;
using System.Text.Json.Nodes;

namespace Sundra.Scores;

/// <summary>
/// Keeps the player's record: at each game over, the game goes into the best-score table ("SCORES") and the
/// statistics ("STATS"), both merged with what the preferences file holds. Counts the game's cuts, levels and
/// time in play while it runs. One per engine, among its services; nothing runs per frame.
/// </summary>
public sealed class ScoreBook
{
    private readonly GameEngine _engine;
    private readonly IPreferences _preferences;
    private readonly Func<DateTimeOffset> _now;
    private readonly Action<GameState, GameState> _onStateChanged;
    private readonly Action<CutOutcome> _onCutFinished;
    private readonly LevelUpHandler _onLevelUp;
    private readonly Func<JsonNode?, List<ScoreEntry>> _tableOf;
    // The table as last read or written, and the stored value it is: the preferences never change a stored value
    // in place, so while they hold that same value the table is this one. Written by the preferences' saver too.
    private KnownTable? _known;
    private bool _inGame;
    private double _startedAt;
    private int _cuts;
    private int _levels;

    private ScoreBook(GameEngine engine, IPreferences preferences, Func<DateTimeOffset> now)
    {
        _engine = engine;
        _preferences = preferences;
        _now = now;
        _onStateChanged = OnStateChanged;
        _onCutFinished = OnCutFinished;
        _onLevelUp = OnLevelUp;
        _tableOf = TableOf;
    }

    /// <summary>The last finished game's entry (also when it did not make the table); null before the first.</summary>
    public ScoreEntry? LastGame { get; private set; }

    /// <summary>Where the last game stands in the table (0 is the best), or -1 when it is not in it.</summary>
    public int LastRank { get; private set; } = -1;

    /// <summary>While false (a replay is watched), games count for nothing.</summary>
    public bool IsKeeping { get; set; } = true;

    /// <summary>The seed the current game replays with; the game's own by default.</summary>
    public Func<int> GameSeed { get; set; } = static () => 0;

    /// <summary>The day of the daily challenge being played, or null.</summary>
    public Func<string?> DailyDate { get; set; } = static () => null;

    /// <summary>Given the entry just made, before it is stored: the replay file it names, or null.</summary>
    public Func<ScoreEntry, string?>? KeepReplay { get; set; }

    /// <summary>Raised after a game is stored: its entry and its place in the table (-1 when not in it).</summary>
    public event Action<ScoreEntry, int>? GameStored;

    public IPreferences Preferences => _preferences;

    public static ScoreBook? Of(GameEngine engine) => engine.Services.Get<ScoreBook>();

    public static ScoreBook Attach(GameEngine engine, IPreferences preferences, Func<DateTimeOffset>? now = null)
    {
        Of(engine)?.Close();
        var book = new ScoreBook(engine, preferences, now ?? (static () => DateTimeOffset.Now));
        engine.Services.Set(book);
        GameEvents.StateChanged += book._onStateChanged;
        GameEvents.CutFinished += book._onCutFinished;
        GameEvents.LevelUp += book._onLevelUp;
        return book;
    }

    public void Close()
    {
        GameEvents.StateChanged -= _onStateChanged;
        GameEvents.CutFinished -= _onCutFinished;
        GameEvents.LevelUp -= _onLevelUp;
    }

    /// <summary>The table as stored now, best first.</summary>
    public IReadOnlyList<ScoreEntry> Table() => _preferences.ReadJson(BestScores.Key, _tableOf);

    public PlayStats Stats() => PlayStats.Read(_preferences);

    /// <summary>A date as the table stores it: ISO 8601 to the second, in UTC.</summary>
    public static string FormatDate(DateTimeOffset when) =>
        when.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private void OnStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.Playing && oldState != GameState.Playing && !_inGame)
        {
            _inGame = true;
            _startedAt = _engine.GameTime;
            _cuts = 0;
            _levels = 0;
        }
        else if (newState == GameState.GameOver && _inGame)
        {
            _inGame = false;
            if (IsKeeping)
                Store();
        }
    }

    private void OnCutFinished(CutOutcome cut)
    {
        if (_inGame && cut.Applied)
            _cuts++;
    }

    private void OnLevelUp(int level, ReadOnlySpan<System.Numerics.Vector2> field, int score)
    {
        if (_inGame)
            _levels++;
    }

    private void Store()
    {
        double seconds = _engine.GameTime - _startedAt;
        int score = ScoreService.Of(_engine).CurrentScore;
        var entry = new ScoreEntry(score, FormatDate(_now()), GameSeed(), DailyDate());
        // A game without a point is counted, but a table of noughts tells nobody anything.
        if (score > 0)
        {
            // Only a game that can make the table keeps a replay for it.
            if (BestScores.PlaceIn(Table(), entry) >= 0)
                entry = entry with { Replay = KeepReplay?.Invoke(entry) };
            AddToTable(entry);
        }
        PlayStats.AddGame(_preferences, _cuts, _levels, seconds);
        LastGame = entry;
        LastRank = score > 0 ? BestScores.RankOf(Table(), entry) : -1;
        GameStored?.Invoke(entry, LastRank);
    }

    private List<ScoreEntry> TableOf(JsonNode? stored)
    {
        KnownTable? known = Volatile.Read(ref _known);
        if (known is not null && ReferenceEquals(known.Stored, stored))
            return known.Table;
        List<ScoreEntry> table = BestScores.Read(stored);
        Volatile.Write(ref _known, new KnownTable(stored, table));
        return table;
    }

    // As BestScores.Add, from the table already read when the stored value is the one read last.
    private void AddToTable(ScoreEntry entry) => _preferences.Update(BestScores.Key, stored =>
    {
        List<ScoreEntry> tidy = BestScores.Including(TableOf(stored), entry);
        JsonArray written = BestScores.ToJson(tidy);
        // What reading it back gives: an entry the table cannot read (none the game makes) would be left out.
        List<ScoreEntry> table = ScoreEntry.FromJson(entry.ToJson()) == entry ? tidy : BestScores.Read(written);
        Volatile.Write(ref _known, new KnownTable(written, table));
        return written;
    });

    private sealed record KnownTable(JsonNode? Stored, List<ScoreEntry> Table);
}
