using System.Globalization;

namespace Sundra.Screens;

/// <summary>
/// Shows the screen that fits the game state, keeps the score labels current, and carries the
/// operations the screen's controls run.
/// </summary>
public sealed partial class UIManager : Component
{
    public const string NewScoreState = "NewScore";

    // What the controls that change their words say.
    public const string ToLShape = "Try the L-shaped field";
    public const string ToSquare = "Back to the square field";
    public const string ShowPassed = "Show passed fields";
    public const string HidePassed = "Hide passed fields";
    public const string HintAgain = "Show the first-time hint again";
    public const string HintPending = "The hint shows in the next game";

    /// <summary>A screen control asks for the other field shape.</summary>
    public static event Action? ChangePolygon
    {
        add => GameEvents.ChangePolygon += value;
        remove => GameEvents.ChangePolygon -= value;
    }

    /// <summary>Another screen is shown: the tips and the keys beside the picture follow it. Raised also while paused.</summary>
    public static event Action<GameScreen>? ScreenShown;

    private static UIManager? _instance;

    static UIManager() => ClassState.OnReset(() =>
    {
        ScreenShown = null;
        _instance = null;
    });

    /// <summary>The live screens' manager, if any.</summary>
    public static UIManager? Instance => _instance is { IsAlive: true } ? _instance : null;

    public GameObject? mainCanvas;
    public GameObject? settingCanvas;
    public GameObject? spawnDirItem;
    public GameObject? header;
    public GameObject? title;
    public Label? score;
    public Label? bestScore;
    public GameObject? newBestScore;
    public GameObject? playBtn;
    public GameObject? restartBtn;
    public GameObject? menuButtons;
    public GameObject? settingsUI;
    public GameObject? panelBG;
    public Animator? scoreAnimator;
    public GameObject? gameOverTitle;
    public Label? gameOverScore;
    /// <summary>The header's controls during play (end, pause): hidden while paused, so only the overlay answers.</summary>
    public GameObject? playButtons;
    public GameObject? pauseOverlay;
    /// <summary>Asks before a game under way is quit; shown in the pause overlay's place.</summary>
    public GameObject? quitConfirm;
    /// <summary>The "How to play" screen.</summary>
    public GameObject? howToPlay;
    /// <summary>The start screen's control that switches the field's shape; its text says which it switches to.</summary>
    public Button? fieldShapeBtn;
    /// <summary>The game-over screen's control that shows and hides the fields passed this game.</summary>
    public Button? passedFieldsBtn;
    /// <summary>Says what the passed fields' outlines are, while they show.</summary>
    public GameObject? passedFieldsCaption;
    public GameObject? passedMeshes;
    public Button? hintAgainBtn;

    private Action<GameState, GameState>? _onGameStateChanged;
    private Action<int>? _onScoreUpdated;
    private Action? _onPauseRequested;
    private GameEngine? _pauseSource;
    private ScoreService? _scores;
    private int _shownScore = int.MinValue;
    private int _shownBest = int.MinValue;
    // The screen under the settings, to go back to.
    private GameScreen _mainScreen = GameScreen.Start;
    // Where How to play was opened from, to go back to.
    private GameScreen _helpFrom = GameScreen.Start;
    private bool _passedBuilt;

    /// <summary>The screen the player is looking at.</summary>
    public GameScreen CurrentScreen { get; private set; } = GameScreen.Start;

    // Program registers the preferences file; without it a choice lasts as long as the engine.
    private IPreferences Preferences => Engine.Services.GetOrAdd<IPreferences>(static () => new MemoryPreferences());

    protected override void OnCreated()
    {
        _instance = this;
        _onGameStateChanged = GameManager_GameStateChanged;
        _onScoreUpdated = OnScoreUpdated;
        _onPauseRequested = PauseGame;
    }

    protected override void OnEnabled()
    {
        GameEvents.StateChanged += _onGameStateChanged;
        // Looked up once per enabling: with no service registered by then, _scores stays null and
        // Update leaves the labels alone until the component is enabled again.
        _scores = Engine.Services.Get<ScoreService>();
        if (_scores is not null)
            _scores.ScoreChanged += _onScoreUpdated;
        // Keeps the engine it subscribed to, so OnDisabled unsubscribes from that same object.
        _pauseSource = Engine;
        _pauseSource.PauseRequested += _onPauseRequested;
    }

    protected override void OnDisabled()
    {
        GameEvents.StateChanged -= _onGameStateChanged;
        if (_scores is not null)
            _scores.ScoreChanged -= _onScoreUpdated;
        _scores = null;
        if (_pauseSource is not null)
            _pauseSource.PauseRequested -= _onPauseRequested;
        _pauseSource = null;
    }

    protected override void Start()
    {
        scoreAnimator = score?.GetComponent<Animator>();
        Reset();
        ShowStartUI();
        AdDisplay.Of(Engine)?.ShowBanner();
        ShowFieldShape();
        ShowHintChoice();
    }

    protected override void Update(float dt)
    {
        if (_scores is null)
            return;
        // Text is rebuilt only when a value changes: a new string every frame would be garbage.
        int current = _scores.CurrentScore;
        // The shown value is recorded only when a label exists, so a label assigned later still
        // gets its text on the next Update.
        if (current != _shownScore && score is not null)
        {
            _shownScore = current;
            score.text = current.ToString(CultureInfo.InvariantCulture);
        }
        int best = _scores.BestScore;
        if (best != _shownBest && bestScore is not null)
        {
            _shownBest = best;
            bestScore.text = best.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Game over waits for the 1f delay before its screen appears, play switches at once, and other
    /// states leave the screen as it is. oldState is not used.
    /// </summary>
    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.GameOver)
            Invoke(nameof(ShowGameOverUI), 1f);
        else if (newState == GameState.Playing)
            ShowGameUI();
    }

    public void OnScoreUpdated(int newScore) => scoreAnimator?.Play(NewScoreState);

    public void Reset()
    {
        Show(mainCanvas, true);
        Show(settingCanvas, false);
        Show(header, false);
        Show(title, false);
        Show(score, false);
        Show(newBestScore, false);
        Show(playBtn, false);
        Show(menuButtons, false);
        Show(settingsUI, false);
        Show(panelBG, false);
        Show(gameOverTitle, false);
        Show(pauseOverlay, false);
        Show(quitConfirm, false);
    }

    public void ShowStartUI()
    {
        Show(mainCanvas, true);
        Show(settingCanvas, false);
        Show(settingsUI, false);
        Show(header, true);
        Show(title, true);
        Show(playBtn, true);
        Show(restartBtn, false);
        Show(menuButtons, true);
        Show(panelBG, true);
        Enter(GameScreen.Start, main: true);
    }

    public void ShowGameUI()
    {
        Show(header, true);
        Show(title, false);
        Show(score, true);
        Show(playBtn, false);
        Show(menuButtons, false);
        Show(panelBG, false);
        Show(gameOverTitle, false);
        Enter(GameScreen.Play, main: true);
    }

    [Operation]
    public void ShowGameOverUI()
    {
        if (PlayerController.Instance is { IsAlive: true } ball)
            ball.Owner.SetActive(false);
        Show(spawnDirItem, false);
        Show(header, true);
        Show(title, false);
        Show(score, true);
        Show(newBestScore, _scores?.IsNewBest ?? false);
        Show(playBtn, false);
        Show(restartBtn, true);
        Show(menuButtons, true);
        Show(settingsUI, false);
        Show(panelBG, true);
        Show(gameOverTitle, true);
        if (gameOverScore is not null && _scores is not null)
            gameOverScore.text = string.Create(CultureInfo.InvariantCulture, $"Score {_scores.CurrentScore}    Best {_scores.BestScore}");
        Enter(GameScreen.GameOver, main: true);
    }

    [Operation]
    public void ShowSettingsUI()
    {
        Show(mainCanvas, false);
        Show(settingCanvas, true);
        Show(settingsUI, true);
        Enter(GameScreen.Settings, main: false);
    }

    [Operation]
    public void HideSettingsUI()
    {
        Show(mainCanvas, true);
        Show(settingCanvas, false);
        Show(settingsUI, false);
        Enter(_mainScreen, main: true);
    }

    /// <summary>The rules and the controls, from the start screen, the game-over screen or the settings.</summary>
    [Operation]
    public void ShowHowToPlay()
    {
        _helpFrom = CurrentScreen == GameScreen.Settings ? GameScreen.Settings : _mainScreen;
        Show(mainCanvas, false);
        Show(settingCanvas, false);
        Show(howToPlay, true);
        Enter(GameScreen.HowToPlay, main: false);
    }

    [Operation]
    public void HideHowToPlay()
    {
        Show(howToPlay, false);
        if (_helpFrom == GameScreen.Settings)
        {
            ShowSettingsUI();
            return;
        }
        Show(mainCanvas, true);
        Enter(_mainScreen, main: true);
    }

    /// <summary>Another component's screen over the main layer (the best scores): the tips and the keys follow it.</summary>
    public void ShowOver(GameScreen screen) => Enter(screen, main: false);

    /// <summary>That screen closed: back to the main screen under it.</summary>
    public void BackToMain() => Enter(_mainScreen, main: true);

    /// <summary>Tells the screen's followers; a main screen (start, play, game over) is the one the others return to.</summary>
    private void Enter(GameScreen screen, bool main)
    {
        if (main)
            _mainScreen = screen;
        if (screen == CurrentScreen)
            return;
        CurrentScreen = screen;
        ScreenShown?.Invoke(screen);
    }

    private static void Show(GameObject? element, bool on) => element?.SetActive(on);

    /// <summary>
    /// Switches the whole object that holds the component, so hiding the score label also affects
    /// whatever else sits on that object.
    /// </summary>
    private static void Show(Component? element, bool on) => element?.Owner.SetActive(on);
}
