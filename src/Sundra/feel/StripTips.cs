
namespace Sundra.Feel;

/// <summary>
/// The ad strip's own text while it holds no ad: short tips, one after another, on the label of the same object.
/// Each screen has its own tips, true where they stand, and a replay being watched its own; the strip changes with
/// the screen, paused or not. Without
/// the game's screens (a scene of its own) it shows <see cref="tips"/>.
/// </summary>
public sealed class StripTips : Component
{
    public string[] tips = [];
    public string[] startTips = [];
    public string[] playTips = [];
    public string[] pausedTips = [];
    public string[] gameOverTips = [];
    public string[] settingsTips = [];
    public string[] howToPlayTips = [];
    public string[] scoresTips = [];
    public string[] quitTips = [];
    /// <summary>While a replay is watched, whatever screen the replayed game is on: the player's input does not reach it.</summary>
    public string[] replayTips = [];
    /// <summary>A watched replay at its end, where it holds.</summary>
    public string[] replayEndTips = [];
    public float secondsPerTip = 4f;

    private Action<GameScreen>? _onScreenShown;
    private Action? _onWatchChanged;
    private IReplayViewer? _viewer;
    private Label? _label;
    private string[] _showing = [];
    private int _index;
    private float _shownFor;

    // Bound here, not in the constructor: the strip is a copy of the banner's template, and a copy's handlers must
    // be its own.
    protected override void OnCreated()
    {
        _onScreenShown = OnScreenShown;
        _onWatchChanged = OnWatchChanged;
    }

    /// <summary>The tips of the screen shown now.</summary>
    public IReadOnlyList<string> Showing => _showing;

    protected override void OnEnabled()
    {
        UIManager.ScreenShown += _onScreenShown;
        _viewer = Engine.Viewer;
        if (_viewer is not null)
            _viewer.Changed += _onWatchChanged;
    }

    protected override void OnDisabled()
    {
        UIManager.ScreenShown -= _onScreenShown;
        if (_viewer is not null)
            _viewer.Changed -= _onWatchChanged;
        _viewer = null;
    }

    protected override void Start()
    {
        _label = GetComponent<Label>();
        _showing = UIManager.Instance is { } ui ? Shown(ui.CurrentScreen) : tips;
        Show(0);
    }

    protected override void Update(float dt)
    {
        // A new scene's screens may have come since.
        if (UIManager.Instance is { } ui && !ReferenceEquals(_showing, Shown(ui.CurrentScreen)))
            OnScreenShown(ui.CurrentScreen);
        if (_showing.Length < 2 || !(secondsPerTip > 0f))
            return;
        _shownFor += dt;
        if (_shownFor < secondsPerTip)
            return;
        Show((_index + 1) % _showing.Length);
    }

    public string[] TipsOf(GameScreen screen) => screen switch
    {
        GameScreen.Start => startTips,
        GameScreen.Play => playTips,
        GameScreen.Paused => pausedTips,
        GameScreen.GameOver => gameOverTips,
        GameScreen.Settings => settingsTips,
        GameScreen.HowToPlay => howToPlayTips,
        GameScreen.Scores => scoresTips,
        GameScreen.QuitQuestion => quitTips,
        _ => tips,
    };

    private string[] Shown(GameScreen screen) => IReplayViewer.Offered(Engine.Viewer, replayEndTips, replayTips, TipsOf(screen));

    // A held replay runs no frames: its end is heard, not looked for.
    private void OnWatchChanged()
    {
        if (UIManager.Instance is { } ui && !ReferenceEquals(_showing, Shown(ui.CurrentScreen)))
            OnScreenShown(ui.CurrentScreen);
    }

    private void OnScreenShown(GameScreen screen)
    {
        _showing = Shown(screen);
        Show(0);
    }

    private void Show(int index)
    {
        _index = index;
        _shownFor = 0f;
        if (_label is not null)
            _label.text = index < _showing.Length ? _showing[index] : "";
    }
}
