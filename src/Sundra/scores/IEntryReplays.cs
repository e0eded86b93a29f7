namespace Sundra.Scores;

/// <summary>The replays kept for the best-score table's games: whether an entry's game can be watched, and watching it.</summary>
public interface IEntryReplays
{
    bool CanWatch(ScoreEntry entry);

    /// <summary>Plays the entry's game again; false when its replay cannot be played.</summary>
    bool Watch(ScoreEntry entry);
}
