namespace Sundra.Screens;

// The game's course from the screens' controls: start, end and restart a game, pause and resume it, quit.
public sealed partial class UIManager
{
    [Operation]
    public void StartGame()
    {
        if (GameManager.Instance is { IsAlive: true } game)
            game.GameState = GameState.Playing;
    }

    // Only a running game can be ended: between the ball's death and the game-over screen the
    // control still shows, and a second game over would count the game twice.
    [Operation]
    public void EndGame()
    {
        if (GameManager.Instance is { IsAlive: true } game && game.GameState == GameState.Playing)
            game.GameOver();
    }

    [Operation]
    public void RestartGame()
    {
        if (GameManager.Instance is { IsAlive: true } game)
            game.RestartGame(0.2f);
    }

    /// <summary>
    /// Stops game time and shows the pause overlay. Only a game in play pauses, and only with a person at the
    /// controls: a replay or the automatic player is never held.
    /// </summary>
    [Operation]
    public void PauseGame()
    {
        if (Engine.IsPaused || GameManager.Instance is not { GameState: GameState.Playing })
            return;
        if (!Engine.Pointer.AcceptsLiveInput)
            return;
        // The pointer is not followed while paused: a carried item would be left hanging in the field.
        if (DragDirObject.Instance is { isDragging: true } item)
        {
            item.isDragging = false;
            item.ReturnHome();
        }
        Engine.IsPaused = true;
        Show(playButtons, false);
        Show(pauseOverlay, true);
        Enter(GameScreen.Paused, main: false);
        GameEvents.RaisePauseChanged(true);
    }

    [Operation]
    public void ResumeGame()
    {
        if (!Engine.IsPaused)
            return;
        Engine.IsPaused = false;
        Show(pauseOverlay, false);
        Show(quitConfirm, false);
        Show(playButtons, true);
        Enter(GameScreen.Play, main: true);
        GameEvents.RaisePauseChanged(false);
    }

    /// <summary>Quits; a game under way is lost by it, so then it asks first.</summary>
    [Operation]
    public void QuitGame()
    {
        if (quitConfirm is not null && GameManager.Instance is { IsAlive: true, GameState: GameState.Playing })
        {
            Show(pauseOverlay, false);
            Show(quitConfirm, true);
            Enter(GameScreen.QuitQuestion, main: false);
            return;
        }
        Engine.Quit();
    }

    [Operation]
    public void ConfirmQuit() => Engine.Quit();

    /// <summary>Back from the question to where it was asked: the pause overlay.</summary>
    [Operation]
    public void CancelQuit()
    {
        Show(quitConfirm, false);
        Show(pauseOverlay, Engine.IsPaused);
        if (Engine.IsPaused)
            Enter(GameScreen.Paused, main: false);
    }
}
