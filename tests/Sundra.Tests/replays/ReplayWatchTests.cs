/*
 * Plays a real game in a GameEngine, frame by frame, and then has it watched, saved or restarted.
 * The constructor attaches the run, score book, recording and watcher to one engine, starts
 * listening for shots and state changes, and loads the main scene. From there a test acts through
 * Click, the pointer or the watcher, and time moves on through Frames. PlayAGame ends on the
 * game-over screen, from which several tests start watching. The lists of shots and states collect
 * from played and watched games alike, so a comparison has to copy and clear them in between.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>Watching a game again in the running game: built as the game's run builds it, played through the screens' own controls.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class ReplayWatchTests : IDisposable
{
    /// <summary>
    /// Fixed, so that a test can work out the seed of any game with GameRun.SeedOf(RunSeed,
    /// number).
    /// </summary>
    private const int RunSeed = 21;
    private readonly MemoryPreferences _preferences = new();
    private readonly GameEngine _engine = new();
    /// <summary>
    /// Where each shot started, in order. This is the fingerprint by which a watched game is
    /// compared with the one played.
    /// </summary>
    private readonly List<Vector2> _shots = new();
    private readonly List<GameState> _states = new();
    private readonly ReplayWatch _watch;

    public ReplayWatchTests()
    {
        // Kept in a field as well as registered, so a test can tell whether the engine currently
        // uses this store or another put in its place for watching.
        _engine.Services.Set<IPreferences>(_preferences);
        var scores = new ScoreService(_preferences, ScoreKeys.Best);
        scores.Reset();
        _engine.Services.Set(scores);
        GameRun run = GameRun.Attach(_engine, RunSeed);
        ScoreBook book = ScoreBook.Attach(_engine, _preferences);
        // Passed as a function because the seed differs from game to game; a value read here would
        // stay that of the start.
        book.GameSeed = () => run.GameSeed;
        GameRecording.Attach(_engine, run, _preferences);
        _watch = ReplayWatch.Attach(_engine);
        var scenes = new Dictionary<string, SceneFile>();
        // Loads a scene file on first request and hands out the same object after that, so
        // returning to a scene does not read it again.
        _engine.SceneResolver = name => scenes.TryGetValue(name, out SceneFile? known) ? known : scenes[name] = SceneFile.Load(name);
        GameEvents.Shot += shot => _shots.Add(shot.Origin);
        GameEvents.StateChanged += (now, _) => _states.Add(now);
        _engine.LoadSceneNow("main");
        Frames(2);
    }

    /// <summary>
    /// The current GameManager, the GameEvents handlers and other class state are shared by the
    /// process, so it is reset after each test.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    private void Frames(int n) => _engine.Frames(n);

    private void Click(string button) => _engine.Click(button);

    /// <summary>
    /// False for an object that is inactive and also for a name that is not found.
    /// </summary>
    private bool Showing(string name) => _engine.Find(name) is { ActiveInHierarchy: true };

    // A person's game: two drops into the field, then the End control.
    private void PlayAGame()
    {
        Click("PlayBtn");
        Frames(30);
        // Targets are in world coordinates, one in the upper left and one in the lower right of
        // the origin.
        foreach (Vector2 target in new[] { new Vector2(-2f, 1f), new Vector2(2f, -2f) })
        {
            Camera camera = _engine.MainCamera!;
            // The pointer works in screen coordinates, so both ends of the drag go through the
            // camera. The start is read anew for each drop, from wherever the dragged object is by
            // then.
            Vector2 from = camera.WorldToScreenPoint(DragDirObject.Instance!.Transform.Position2);
            Vector2 to = camera.WorldToScreenPoint(target);
            _engine.Pointer.Press(from);
            Frames(1);
            // Six moves with a frame after each, so the engine sees a drag and not a jump. The
            // fraction runs from 1/6 to 1, which puts the last move right on the target; without
            // the f, integer division would hold it at 0 until the last step.
            for (int i = 1; i <= 6; i++)
            {
                _engine.Pointer.Move(Vector2.Lerp(from, to, i / 6f));
                Frames(1);
            }
            _engine.Pointer.Release(to);
            Frames(150);
        }
        // The game may already have ended by itself during the frames above, and then there is no
        // play left to end.
        if (GameManager.Instance!.GameState == GameState.Playing)
            Click("EndBtn");
        Frames(70);
    }

    [Fact]
    public void Watch_plays_the_game_just_lost_again_without_counting_it_and_Esc_brings_its_game_over_screen_back()
    {
        PlayAGame();
        Assert.True(Showing("WatchBtn"));
        // A copy, because the list is cleared below and filled again by the watched game.
        Vector2[] played = _shots.ToArray();
        // Without a shot the later comparison would match two empty lists and prove nothing.
        Assert.NotEmpty(played);
        int score = ScoreService.Of(_engine).CurrentScore;
        // The table may not exist yet if the game scored nothing, so a missing one is compared as
        // empty text. The statistics must exist after any game.
        string table = _preferences.GetJson(ScoreKeys.Table)?.ToJsonString() ?? "";
        string stats = _preferences.GetJson(ScoreKeys.Stats)!.ToJsonString();
        byte[] last = GameRecording.Of(_engine)!.LastReplay!;
        _shots.Clear();
        _states.Clear();

        Click("WatchBtn");
        Frames(1);

        Assert.True(_watch.IsWatching);
        Assert.False(_engine.Pointer.AcceptsLiveInput);
        Assert.True(Showing("ReplayBadge"));
        Assert.Equal("1x", _engine.Find("ReplaySpeedText")!.GetComponent<Label>()!.text);
        // While watching, the engine works on another store, which keeps the watched game's
        // results out of the player's.
        Assert.NotSame(_preferences, _engine.Services.Get<IPreferences>());
        // The limit of 5000 frames stops a replay that never ends from hanging the test; the
        // assertion after the loop then fails.
        for (int i = 0; i < 5000 && !_watch.HasEnded; i++)
            Frames(1);

        Assert.True(_watch.HasEnded);
        // Vector2 equality is exact, so each shot must start at the very same point, in the same
        // order and number.
        Assert.Equal(played, _shots);
        // Exactly these two changes: the watched game starts once and ends once, with nothing left
        // over from opening the replay.
        Assert.Equal([GameState.Playing, GameState.GameOver], _states);
        Assert.Equal(score, ScoreService.Of(_engine).CurrentScore);
        Assert.Equal("End of the replay. Esc: back", _engine.Find("ReplayStatusText")!.GetComponent<Label>()!.text);
        // Nothing of the watched game reached the player's record, nor the next game's replay.
        Assert.Equal(table, _preferences.GetJson(ScoreKeys.Table)?.ToJsonString() ?? "");
        Assert.Equal(stats, _preferences.GetJson(ScoreKeys.Stats)!.ToJsonString());
        // The same array object, not just equal bytes: watching must not have produced a new
        // recording.
        Assert.Same(last, GameRecording.Of(_engine)!.LastReplay);

        _watch.Key("Escape");
        Frames(3);

        Assert.False(_watch.IsWatching);
        Assert.True(_engine.Pointer.AcceptsLiveInput);
        // The player's own store must be back as the same object, or later games would be saved
        // elsewhere.
        Assert.Same(_preferences, _engine.Services.Get<IPreferences>());
        Assert.False(Showing("ReplayBadge"));
        Assert.True(Showing("GameOverText"));
        Assert.True(Showing("RestartBtn"));
        Assert.Equal(score, ScoreService.Of(_engine).CurrentScore);
        Assert.False(GameManager.Instance!.gameField!.ActiveSelf);

        // The next game is the run's second, on its own seed.
        Click("RestartBtn");
        Frames(30);
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        // Had the watched game been counted, this would be 3 and the seed below another one.
        Assert.Equal(2, GameRun.Of(_engine)!.GameNumber);
        Assert.Equal(GameRun.SeedOf(RunSeed, 2), ((SeededRandom)_engine.Random).Seed);
    }

    /// <summary>
    /// Keys and clicks go to the watcher itself, since the engine's pointer takes no live input
    /// while a replay is watched.
    /// </summary>
    [Fact]
    public void The_watcher_sets_the_speed_pauses_and_the_overlay_says_so()
    {
        PlayAGame();
        Click("WatchBtn");
        Frames(2);
        // Both labels are fetched once and read again after each key, so the overlay has to update
        // these objects and not replace them.
        Label speed = _engine.Find("ReplaySpeedText")!.GetComponent<Label>()!;
        Label status = _engine.Find("ReplayStatusText")!.GetComponent<Label>()!;

        _watch.Key("2");
        Assert.Equal((2, "2x"), (_watch.Speed, speed.text));
        _watch.Key("4");
        Assert.Equal((4, "4x"), (_watch.Speed, speed.text));
        // A click on the speed control goes round: 4x, then 1x.
        _watch.Click(_engine.Find("ReplaySpeed")!.GetComponent<Panel>()!.position);
        Assert.Equal((1, "1x"), (_watch.Speed, speed.text));

        // P pauses and Space resumes, which shows that either key works the same switch.
        _watch.Key("P");
        Assert.True(_watch.IsHeld);
        Assert.Equal("Paused. P or Space: go on", status.text);
        Assert.Equal("Play", _engine.Find("ReplayPauseText")!.GetComponent<Label>()!.text);
        _watch.Key("Space");
        Assert.False(_watch.IsHeld);
        _watch.Click(_engine.Find("ReplayBack")!.GetComponent<Panel>()!.position);
        Frames(3);
        Assert.False(_watch.IsWatching);
        Assert.True(Showing("GameOverText"));
    }

    [Fact]
    public void While_a_replay_is_watched_the_strip_the_header_and_the_side_keys_offer_only_the_watcher_s_controls()
    {
        // The whole game as the window starts it: the strip of tips comes from the first scene.
        _engine.LoadSceneNow("boot");
        Frames(3);
        PlayAGame();
        // Read before watching starts, from the strip that came with the boot scene; the main
        // scene loaded by the constructor is not enough here.
        string[] replayTips = StripTips().replayTips;
        Assert.NotEmpty(replayTips);

        Click("WatchBtn");
        Frames(30);
        // Makes sure the replay is still in the middle of its game, because the strip and the side
        // keys change once it ends.
        Assert.True(GameManager.Instance!.GameState == GameState.Playing);

        DrawnFrame drawn = DrawnFrame.Of(_engine);
        Assert.Contains(drawn.Label("AdBannerText").text, replayTips);
        // None of the player's buttons: the watcher's controls are the overlay's own.
        Assert.Empty(drawn.Screen.OfType<Button>());
        Assert.True(drawn.Shows("ReplayBadge"));
        Assert.True(drawn.Shows("ReplayPause"));
        AssertClear(drawn, "ReplayBadge", "ReplayStatus", "Header");
        // The text has one action per line. Splitting it compares whole lines, so a short entry
        // such as "Back" cannot match inside a longer one.
        Assert.Contains("Replay speed", SideKeys().actions!.text.Split('\n'));
        Assert.DoesNotContain("Take or drop the item", SideKeys().actions!.text.Split('\n'));
        // Through the replayed game's own screens, to its game over.
        for (int i = 0; i < 5000 && !_watch.HasEnded; i++)
            Frames(1);
        // The earlier drawn frame shows the screen as it was, so a new one is taken after the
        // screen changes.
        drawn = DrawnFrame.Of(_engine);
        // At the end the strip must show the first of the end tips, whereas during the replay any
        // of the replay tips would do.
        Assert.Equal(StripTips().replayEndTips[0], drawn.Label("AdBannerText").text);
        Assert.Contains("Back", SideKeys().actions!.text.Split('\n'));
        Assert.DoesNotContain("Pause, go on", SideKeys().actions!.text.Split('\n'));
        // The replayed game's game-over screen, without its menu; at the end only back is left to do.
        Assert.True(drawn.Shows("GameOverText"));
        Assert.Empty(drawn.Screen.OfType<Button>());
        Assert.False(drawn.Shows("ReplayPause"));
        Assert.False(drawn.Shows("ReplaySpeed"));
        Assert.True(drawn.Shows("ReplayBack"));
        AssertClear(drawn, "ReplayBadge", "ReplayStatus", "Header", "GameOverPlate", "ReplayBack");

        _watch.Key("Escape");
        Frames(3);
        Click("RestartBtn");
        Frames(30);

        drawn = DrawnFrame.Of(_engine);
        // After going back and restarting, the player's own tips, buttons and keys must have
        // returned.
        Assert.Contains(drawn.Label("AdBannerText").text, StripTips().playTips);
        Assert.True(drawn.Shows("EndBtn"));
        Assert.True(drawn.Shows("PauseBtn"));
        Assert.False(drawn.Shows("ReplayBadge"));
        Assert.Contains("Take or drop the item", SideKeys().actions!.text.Split('\n'));
    }

    // Each of these drawn panels clear of the others.
    private static void AssertClear(DrawnFrame drawn, params string[] names)
    {
        // Single throws if a name is drawn not at all or twice, so this also checks that each
        // panel is on screen exactly once.
        List<UiElement> areas = [.. names.Select(n => drawn.Screen.Single(e => e.Owner.Name == n))];
        // The inner loop starts after i, so a pair is compared once and no panel with itself:
        // three names give 3 comparisons, five give 10.
        for (int i = 0; i < areas.Count; i++)
            for (int j = i + 1; j < areas.Count; j++)
                Assert.False(ScreenRects.Overlap(areas[i].Rect, areas[j].Rect), $"{names[i]} {areas[i].Rect} and {names[j]} {areas[j].Rect}");
    }

    /// <summary>
    /// Looked up on each call, so the tips come from the strip that exists at that moment.
    /// </summary>
    private StripTips StripTips() => _engine.FindObjectOfType<StripTips>()!;

    private ScreenKeys SideKeys() => _engine.FindObjectOfType<ScreenKeys>()!;

    [Fact]
    public void A_game_of_the_table_is_watched_from_its_row_and_back_returns_to_the_table()
    {
        // The keeper writes real files, so they go to a temporary folder that is deleted even if
        // an assertion fails.
        string data = Directory.CreateTempSubdirectory("sundra-watch-").FullName;
        try
        {
            // Attached before the game is played. The constructor does not do it, and the row
            // checked below needs its game to have a replay file.
            ReplayKeeper.Attach(_engine, ScoreBook.Of(_engine)!, GameRecording.Of(_engine)!, new ReplayStore(data));
            // A game of a point, so that it makes the table.
            Click("PlayBtn");
            Frames(20);
            ScoreService.Of(_engine).AddScore(1);
            Click("EndBtn");
            Frames(70);
            Click("ScoresBtn");
            // The list can also hold rows that are not showing, so the first active one is taken.
            ScoreRow row = _engine.FindObjectsOfType<ScoreRow>().First(r => r.Owner.ActiveInHierarchy);
            Assert.NotNull(row.Entry!.Replay);
            Assert.True(row.watchButton!.ActiveInHierarchy);
            // The entry names its file relative to the data folder, so the two have to be joined
            // to find it.
            Assert.True(File.Exists(Path.Combine(data, row.Entry.Replay)));

            // The row's own copy of the control, as a person clicks it.
            Vector2 at = row.watchButton.GetComponent<Button>()!.position;
            _engine.Pointer.Press(at);
            _engine.Pointer.Release(at);
            Frames(3);
            Assert.True(_watch.IsWatching);
            _watch.Back();
            Frames(3);

            // Back leads to where watching began: here the table, not the game-over screen as
            // after the WatchBtn control.
            Assert.True(Showing("ScoresTitle"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Save_replay_puts_a_copy_in_the_documents_folder_under_a_new_name_each_time_and_says_where()
    {
        string documents = Directory.CreateTempSubdirectory("sundra-documents-").FullName;
        string? before = Environment.GetEnvironmentVariable("XDG_DOCUMENTS_DIR");
        // Sends the saved copies to a temporary folder instead of the real documents folder, and
        // is put back in the finally block.
        Environment.SetEnvironmentVariable("XDG_DOCUMENTS_DIR", documents);
        try
        {
            PlayAGame();
            string day = GameRun.Today().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            // The score is part of the file name. PlayAGame is expected to end with 0 points on
            // this seed, so a change to its drops or to RunSeed may change the name.
            string first = Path.Combine(documents, "Sundra", $"Sundra {day} score 0.jsonl");
            File.WriteAllText(Path.Combine(documents, "elsewhere.txt"), "");

            Click("SaveReplayBtn");
            Click("SaveReplayBtn");

            Assert.Equal(GameRecording.Of(_engine)!.LastReplay, File.ReadAllBytes(first));
            // A second save on the same day with the same score gets "(2)" and leaves the first
            // file in place.
            string second = Path.Combine(documents, "Sundra", $"Sundra {day} score 0 (2).jsonl");
            Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
            // The note names the latest copy, so after two saves it shows the second path.
            Assert.Equal("Replay saved to\n" + second, _engine.Find("SavedNote")!.GetComponent<Label>()!.text);
            Assert.True(Showing("SavedNote"));
            // What was saved proves itself anywhere.
            Assert.Equal(2, Directory.GetFiles(Path.Combine(documents, "Sundra")).Length);
            // Loads the copy through the ordinary reader, so the saved file must be a complete
            // replay with its score.
            Assert.Equal(ReplayFile.Load(second).Score, ScoreService.Of(_engine).CurrentScore);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DOCUMENTS_DIR", before);
            Directory.Delete(documents, recursive: true);
        }
    }

    [Fact]
    public void Daily_on_the_start_screen_starts_today_s_game_at_once_on_the_day_s_seed()
    {
        Click("DailyBtn");
        Frames(3);

        DateOnly today = GameRun.Today();
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        // The run itself knows the day, which is how it reaches both the mark on screen and the
        // replay's header.
        Assert.Equal(today, GameRun.Of(_engine)!.Daily);
        // The seed comes from the day and not from RunSeed, so the run's own seed must have no
        // part in it.
        Assert.Equal(GameRun.DailySeed(today), ((SeededRandom)_engine.Random).Seed);
        Assert.True(Showing("DailyMark"));
        Assert.Equal("Daily " + today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), _engine.Find("DailyMark")!.GetComponent<Label>()!.text);
        Click("EndBtn");
        Frames(70);
        // The first argument only names the data; the bytes come from memory, and no file is read.
        ReplayFile replay = ReplayFile.Parse("daily", GameRecording.Of(_engine)!.LastReplay!);
        Assert.Equal(today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), replay.Header.Daily);
        // Marked as a restart although it is the first game played on this engine, unlike the
        // first game of an autoplayed run.
        Assert.True(replay.Header.Restart);
        Assert.Equal(GameRun.DailySeed(today), replay.Seed);
    }
}
