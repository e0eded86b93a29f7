/*
 * Phases of play; entering Playing is what launches the ball.
 */
namespace Sundra.Rules;

public enum GameState
{
    Prepare = 0,
    Playing = 1,
    Paused = 2,
    PreGameOver = 3,
    GameOver = 4,
}
