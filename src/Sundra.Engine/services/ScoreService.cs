namespace Sundra.Engine.Services;

/// <summary>
/// Current and best score. The best lives in the preferences under the key the game names and is written the
/// moment it is beaten, so a crash right after never loses it.
/// </summary>
public sealed class ScoreService(IPreferences preferences, string bestKey)
{
    private readonly IPreferences _preferences = preferences;

    /// <summary>The preferences key of the best score.</summary>
    public string BestKey { get; } = bestKey;

    public int CurrentScore { get; private set; }
    public int BestScore { get; private set; }
    public bool IsNewBest { get; private set; }

    /// <summary>Raised with the new current score on every add.</summary>
    public event Action<int>? ScoreChanged;

    /// <summary>The engine's service; the engine keeps one across scene loads.</summary>
    public static ScoreService Of(GameEngine engine) =>
        engine.Services.Get<ScoreService>() ?? throw new InvalidOperationException("no score service");

    public void Reset()
    {
        CurrentScore = 0;
        BestScore = _preferences.GetInt(BestKey, 0);
        IsNewBest = false;
    }

    /// <summary>
    /// Puts a finished game's score back, without an event and without storing anything: for its game-over screen
    /// shown again (after the game's replay was watched).
    /// </summary>
    public void ShowAgain(int currentScore, bool isNewBest)
    {
        CurrentScore = currentScore;
        IsNewBest = isNewBest;
    }

    public void AddScore(int points)
    {
        CurrentScore += points;
        ScoreChanged?.Invoke(CurrentScore);
        if (CurrentScore > BestScore)
        {
            BestScore = CurrentScore;
            _preferences.RaiseInt(BestKey, BestScore);
            IsNewBest = true;
        }
        else
        {
            IsNewBest = false;
        }
    }
}
