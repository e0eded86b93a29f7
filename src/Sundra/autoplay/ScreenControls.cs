namespace Sundra.Autoplay;

/// <summary>
/// The automatic player's way through the screens: the controls a player would press (play, restart, end the game,
/// the field toggle), found among the buttons that show, and the state machine's own call when a control is missing
/// or its press did nothing.
/// </summary>
internal sealed class ScreenControls(GameEngine engine, PointerGestures hand)
{
    private const float ControlRetry = 1.0f;

    private readonly List<Button> _buttons = new();
    private bool _controlPressed;
    private bool _fallbackUsed;
    private double _controlAt;

    /// <summary>The game's state changed: the next control is pressed afresh.</summary>
    public void Forget()
    {
        _controlPressed = false;
        _fallbackUsed = false;
    }

    /// <summary>Starts a game (or restarts one) by its control; calls the state machine itself when there is none or it did nothing.</summary>
    public void StartGame(float inState, GameManager gm, bool restart)
    {
        if (!_controlPressed)
        {
            _controlPressed = true;
            _controlAt = inState;
            if (Find(restart ? "RestartGame" : "StartGame") is { } button)
            {
                hand.Click(button.position);
                return;
            }
        }
        else if (_fallbackUsed || inState - _controlAt < ControlRetry)
        {
            return;
        }
        _fallbackUsed = true;
        if (restart)
            gm.RestartGame(0.2f);
        else
            gm.StartGame();
    }

    /// <summary>Clicks the showing control bound to the operation; false when none shows.</summary>
    public bool Press(string operation)
    {
        if (Find(operation) is not { } button)
            return false;
        hand.Click(button.position);
        return true;
    }

    private Button? Find(string operation)
    {
        engine.FindObjectsOfType(_buttons, static c => c as Button);
        foreach (Button b in _buttons)
            if (b.IsShowing && b.operation == operation)
                return b;
        return null;
    }
}
