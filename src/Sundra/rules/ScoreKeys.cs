namespace Sundra.Rules;

/// <summary>Where the game keeps its scores in the preferences.</summary>
public static class ScoreKeys
{
    /// <summary>The best score, an integer.</summary>
    public const string Best = "HIGHSCORE";

    /// <summary>The ten best games, a list of {"score", "date", "seed"} best first (see Sundra.Scores.BestScores).</summary>
    public const string Table = "SCORES";

    /// <summary>The player's statistics over all games (see Sundra.Scores.PlayStats).</summary>
    public const string Stats = "STATS";
}
