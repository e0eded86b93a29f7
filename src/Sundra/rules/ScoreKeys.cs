namespace Sundra.Rules;

/// <summary>Where the game keeps its scores in the preferences.</summary>
public static class ScoreKeys
{
    /// <summary>The best score, an integer.</summary>
    public const string Best = "HIGHSCORE";
}
