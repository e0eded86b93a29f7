namespace Sundra.Screens;

/// <summary>Which screen the player is looking at: what the tips, the keys beside the picture and the help speak of.</summary>
public enum GameScreen
{
    Start,
    Play,
    Paused,
    GameOver,
    Settings,
    HowToPlay,
    Scores,
    /// <summary>Asked whether to quit a game under way.</summary>
    QuitQuestion,
}
