namespace Sundra.Replays;

/// <summary>
/// What the screens' replay controls run: Watch and Save replay on the game-over screen, Daily on the start
/// screen, the daily challenge's mark in the header while one is played, and the player's own controls out of
/// sight while a replay is watched.
/// </summary>
public sealed class ReplayButtons : Component
{
    /// <summary>Tells where a saved replay went, or why it could not be saved.</summary>
    public Label? savedNote;
    /// <summary>Says which day's challenge is played; its badge shows only then.</summary>
    public Label? dailyMark;
    public GameObject? dailyBadge;
    /// <summary>The game-over screen's Watch and Save replay, shown only when there is a game to watch.</summary>
    public GameObject? gameOverButtons;
    /// <summary>
    /// The player's own controls (the header's End and pause, the menus of the start and game-over screens): not
    /// drawn while a replay is watched, since the watcher's own stand below. They stay where they are, for the
    /// replayed game's own presses.
    /// </summary>
    public GameObject[] playerControls = [];

    // The run's own, set before its first scene: looked up until found, not every frame.
    private GameRecording? _recording;
    private ReplayWatch? _watch;

    protected override void Start()
    {
        savedNote?.Owner.SetActive(false);
        GameRun? run = GameRun.Of(Engine);
        bool watching = ReplayWatch.Of(Engine) is { IsWatching: true };
        dailyBadge?.SetActive(run?.Daily is not null && !watching);
        if (watching)
            foreach (GameObject controls in playerControls)
                Undrawn(controls.Transform);
        if (dailyMark is not null && run?.DailyText is string day)
            dailyMark.text = "Daily " + day;
    }

    protected override void Update(float dt)
    {
        _recording ??= GameRecording.Of(Engine);
        _watch ??= ReplayWatch.Of(Engine);
        bool can = _recording?.HasLastReplay == true && _watch is not { IsWatching: true };
        if (gameOverButtons is not null && gameOverButtons.ActiveSelf != can)
            gameOverButtons.SetActive(can);
    }

    private static void Undrawn(Transform tree)
    {
        foreach (Component c in tree.Owner.Components)
        {
            if (c is UiElement element)
                element.color = Color.Clear;
            if (c is Button button)
            {
                button.textColor = Color.Clear;
                button.focusColor = Color.Clear;
            }
        }
        foreach (Transform child in tree.Children)
            Undrawn(child);
    }

    /// <summary>Plays the game just lost again, in this window.</summary>
    [Operation]
    public void WatchLastGame()
    {
        if (GameRecording.Of(Engine)?.LastReplay is byte[] bytes && ReplayWatch.Of(Engine) is ReplayWatch watch)
            watch.Watch(ReplayFile.Parse("the last game", bytes), WatchOrigin.GameOver);
    }

    /// <summary>Copies the game just lost to the documents folder, and says where.</summary>
    [Operation]
    public void SaveLastReplay()
    {
        if (GameRecording.Of(Engine)?.LastReplay is not byte[] bytes)
            return;
        int score = ScoreBook.Of(Engine)?.LastGame?.Score ?? ScoreService.Of(Engine).CurrentScore;
        string text;
        try
        {
            string path = ReplayShare.Save(ReplayShare.Folder(), bytes, GameRun.Today(), score);
            text = "Replay saved to\n" + ReplayShare.Shown(path, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Write($"replays: could not save the replay ({e.Message})");
            text = "The replay could not be saved";
        }
        if (savedNote is not null)
        {
            savedNote.text = text;
            savedNote.Owner.SetActive(true);
        }
    }

    /// <summary>Today's daily challenge: the game starts at once on the day's seed, the same for every player.</summary>
    [Operation]
    public void PlayDaily()
    {
        if (GameRun.Of(Engine) is not GameRun run || GameManager.Instance is not GameManager game)
            return;
        run.PlayDaily(GameRun.Today());
        GameRecording.Of(Engine)?.StartAgain();
        game.RestartGame(0f);
    }
}
