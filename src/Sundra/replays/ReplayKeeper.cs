namespace Sundra.Replays;

/// <summary>
/// At each game over, keeps the game's replay in the data folder: as the last game's, as the best game's when it
/// is a new best, and as its table entry's when it made the best-score table (the entry names the file). Files no
/// entry names any more go. One per engine, among its services.
/// </summary>
public sealed class ReplayKeeper
{
    private readonly GameEngine _engine;
    private readonly GameRecording _recording;
    private readonly ReplayStore _store;
    private readonly Func<DateTimeOffset> _now;

    private ReplayKeeper(GameEngine engine, GameRecording recording, ReplayStore store, Func<DateTimeOffset> now)
    {
        _engine = engine;
        _recording = recording;
        _store = store;
        _now = now;
    }

    public ReplayStore Store => _store;

    public static ReplayKeeper? Of(GameEngine engine) => engine.Services.Get<ReplayKeeper>();

    public static ReplayKeeper Attach(GameEngine engine, ScoreBook book, GameRecording recording, ReplayStore store, Func<DateTimeOffset>? now = null)
    {
        var keeper = new ReplayKeeper(engine, recording, store, now ?? (static () => DateTimeOffset.Now));
        engine.Services.Set(keeper);
        book.KeepReplay = keeper.KeepForEntry;
        book.GameStored += keeper.OnGameStored;
        return keeper;
    }

    /// <summary>The full path of an entry's replay, or null when it names none of ours.</summary>
    public string? PathOf(ScoreEntry entry) => entry.Replay is string named ? _store.PathOf(named) : null;

    private string? KeepForEntry(ScoreEntry entry)
    {
        string named = ReplayStore.NameFor(entry, _now());
        return _store.WriteEntry(named, _recording.ThisGame()) ? named : null;
    }

    private void OnGameStored(ScoreEntry entry, int rank)
    {
        byte[] replay = _recording.ThisGame();
        _store.WriteLast(replay);
        if (entry.Score > 0 && ScoreService.Of(_engine).IsNewBest)
            _store.WriteBest(replay);
        _store.Prune(BestScores.Read(ScoreBook.Of(_engine)!.Preferences), _now().UtcDateTime);
    }
}
