namespace Sundra.Screens;

/// <summary>
/// The keys of the screen the player is on, in two columns: each screen's text is lines of "keys|what they do", the
/// keys going to <see cref="keys"/> and the rest to <see cref="actions"/>. It changes with the screen, paused or not;
/// a replay being watched has its own.
/// </summary>
public sealed class ScreenKeys : Component
{
    public Label? keys;
    public Label? actions;
    public string startKeys = "";
    public string playKeys = "";
    public string pausedKeys = "";
    public string gameOverKeys = "";
    public string settingsKeys = "";
    public string howToPlayKeys = "";
    public string scoresKeys = "";
    public string quitKeys = "";
    /// <summary>While a replay is watched, whatever screen the replayed game is on.</summary>
    public string replayKeys = "";
    /// <summary>A watched replay at its end, where it holds: pausing is over.</summary>
    public string replayEndKeys = "";

    private readonly Action<GameScreen> _onScreenShown;
    private readonly Action _onWatchChanged;
    private IReplayViewer? _viewer;

    public ScreenKeys()
    {
        _onScreenShown = Show;
        _onWatchChanged = ShowCurrent;
    }

    protected override void OnEnabled()
    {
        UIManager.ScreenShown += _onScreenShown;
        _viewer = Engine.Viewer;
        if (_viewer is not null)
            _viewer.Changed += _onWatchChanged;
    }

    protected override void Start() => ShowCurrent();

    protected override void OnDisabled()
    {
        UIManager.ScreenShown -= _onScreenShown;
        if (_viewer is not null)
            _viewer.Changed -= _onWatchChanged;
        _viewer = null;
    }

    private void ShowCurrent() => Show(UIManager.Instance?.CurrentScreen ?? GameScreen.Start);

    /// <summary>The keys listed for a screen.</summary>
    public string KeysOf(GameScreen screen) => screen switch
    {
        GameScreen.Start => startKeys,
        GameScreen.Play => playKeys,
        GameScreen.Paused => pausedKeys,
        GameScreen.GameOver => gameOverKeys,
        GameScreen.Settings => settingsKeys,
        GameScreen.HowToPlay => howToPlayKeys,
        GameScreen.Scores => scoresKeys,
        GameScreen.QuitQuestion => quitKeys,
        _ => "",
    };

    private void Show(GameScreen screen)
    {
        string[] lines = IReplayViewer.Offered(Engine.Viewer, replayEndKeys, replayKeys, KeysOf(screen)).Split('\n');
        // Filled to the box, so every list starts under the title.
        int rows = Math.Max(lines.Length, Math.Max(TopLines.RowsIn(keys), TopLines.RowsIn(actions)));
        var left = new string[rows];
        var right = new string[rows];
        Array.Fill(left, "");
        Array.Fill(right, "");
        for (int i = 0; i < lines.Length; i++)
        {
            int bar = lines[i].IndexOf('|', StringComparison.Ordinal);
            left[i] = bar < 0 ? lines[i] : lines[i][..bar];
            right[i] = bar < 0 ? "" : lines[i][(bar + 1)..];
        }
        keys?.text = string.Join('\n', left);
        actions?.text = string.Join('\n', right);
    }
}
