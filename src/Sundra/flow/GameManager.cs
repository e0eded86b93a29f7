/*
 * Keeps the game's state in a settable property, which StartGame moves to Playing. The instance,
 * the event's subscribers and the restart flag are static, and the callback given to
 * ClassState.OnReset clears them together.
 */
using Sundra.Platform;

namespace Sundra;

// Placeholder: the state machine is built in its own change.
public sealed class GameManager : Component
{
    public static GameManager? Instance { get; private set; }
    public static event Action<GameState, GameState>? GameStateChanged;
    public static bool isRestart;

    static GameManager() => ClassState.OnReset(() =>
    {
        Instance = null;
        GameStateChanged = null;
        isRestart = false;
    });

    public GameState GameState { get; set; }

    public void StartGame() => GameState = GameState.Playing;
    public void GameOver() { }
    public void RestartGame(float delay) { }
    internal static void RaiseForPlaceholder() => GameStateChanged?.Invoke(GameState.Prepare, GameState.Prepare);
}
