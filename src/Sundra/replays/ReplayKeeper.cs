namespace Sundra.Replays;

/// <summary>
/// At each game over, keeps the game's replay in the data folder: as the last game's, as the best game's when it
/// is a new best, and as its table entry's when it made the best-score table (the entry names the file). Files no
/// entry names any more go. One per engine, among its services.
/// </summary>
public sealed class ReplayKeeper : IEntryReplays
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
        engine.Services.Set<IEntryReplays>(keeper);
        book.KeepReplay = keeper.KeepForEntry;
        book.GameStored += keeper.OnGameStored;
        return keeper;
    }

    /// <summary>The full path of an entry's replay, or null when it names none of ours.</summary>
    public string? PathOf(ScoreEntry entry) => entry.Replay is string named ? _store.PathOf(named) : null;

    public bool CanWatch(ScoreEntry entry) => PathOf(entry) is string path && File.Exists(path) && ReplayWatch.Of(_engine) is not null;

    public bool Watch(ScoreEntry entry)
    {
        if (PathOf(entry) is not string path || ReplayWatch.Of(_engine) is not ReplayWatch watch)
            return false;
        try
        {
            return watch.Watch(ReplayFile.Load(path), WatchOrigin.BestScores);
        }
        catch (ReplayFileException e)
        {
            Log.Write($"replays: {e.Message}");
            return false;
        }
    }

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
        _store.Prune(ScoreBook.Of(_engine)!.Table(), _now().UtcDateTime);
    }
}
