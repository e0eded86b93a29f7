
namespace Sundra;

public static class Program
{
    /// <summary>The start-up scene: it keeps the ad display across restarts and loads the main scene.</summary>
    public const string DefaultScene = "boot";

    /// <summary>Exit code of --verify when the replayed score is not the one the file claims.</summary>
    public const int VerifyFailed = 4;

    // A build without the start-up scene (tests, tools) starts with the game's scene itself.
    private const string FallbackScene = "main";

    public static int Main(string[] args) => Run(args, out _);

    /// <summary>As <see cref="Main"/>, handing back the engine the run was played on (null when none was built).</summary>
    internal static int Run(string[] args, out GameEngine? played)
    {
        played = null;
        FrameStats.MarkMainStart();
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
            if (!options.Help)
                CommandLine.CheckPaths(options);
        }
        catch (CommandLineException e)
        {
            Log.Stderr($"{CommandLine.Program}: {e.Message}\n");
            if (e.ShowUsage)
                Log.Stderr(CommandLine.Usage());
            return 2;
        }
        if (options.Help)
        {
            return ToConsole(() =>
            {
                Console.Out.Write(CommandLine.Usage());
                return 0;
            });
        }
        if (options.TidyScenePath is not null)
        {
            // New colours are seedable like a game.
            return ToConsole(() => SceneTidy.Run(options.TidyScenePath, Console.Out, Console.Error, new SeededRandom(options.Seed)));
        }

        // From here a signal ends the run at the end of a frame, with every output closed properly.
        using StopSignals signals = StopSignals.Listen();
        Log.Verbose = options.Verbose;
        if (options.LogPath is not null)
        {
            try
            {
                Log.OpenFile(options.LogPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Stderr($"{CommandLine.Program}: --log cannot open '{options.LogPath}': {e.Message}\n");
                return 2;
            }
        }

        string scene = options.Scene ?? (SceneFile.Exists(DefaultScene) ? DefaultScene : FallbackScene);
        ReplayFile? replay = null;
        string? replayPath = options.ReplayPath ?? options.VerifyPath;
        bool verify = options.VerifyPath is not null;
        if (replayPath is not null)
        {
            try
            {
                replay = ReplayFile.Load(replayPath);
                // A game's own replay starts in the scene its game started in.
                if (options.Scene is not null)
                    replay.RequireScene(scene);
                scene = replay.Scene;
            }
            catch (ReplayFileException e)
            {
                Log.Stderr(e.Message + "\n");
                return 2;
            }
            if (replay.EndFrame is null)
                Log.Write($"{replayPath}: the recording has no end line (its run was cut short); it plays to its last event");
        }

        bool autoplay = options.Autoplay || options.Games is not null;
        bool headless = options.Headless || verify;
        // Every game keeps the seed it can be replayed with.
        int seed = ReplayRecorder.ChooseSeed(replay?.Seed ?? options.Seed);
        DateOnly? daily = replay is not null ? ReplayDay(replay) : options.Daily;

        // The game's own player keeps its scores to itself unless told where to keep them.
        IPreferences preferences;
        try
        {
            preferences = replay?.CreatePreferences(ScoreKeys.Best)
                ?? (autoplay && options.PrefsPath is null
                    ? new MemoryPreferences()
                    : new FilePreferences(options.PrefsPath ?? FilePreferences.DefaultPath()));
        }
        catch (PreferencesFileException e)
        {
            Log.Stderr($"{CommandLine.Program}: {e.Message}\n");
            return 2;
        }
        var engine = new GameEngine { IsDrawn = !headless };
        played = engine;
        engine.Services.Set(preferences);
        var score = new ScoreService(preferences, ScoreKeys.Best);
        score.Reset();
        engine.Services.Set(score);
        GameRun run = GameRun.Attach(engine, seed, daily);
        ScoreBook book = ScoreBook.Attach(engine, preferences);
        book.GameSeed = () => run.GameSeed;
        book.DailyDate = () => run.DailyText;
        // A replay's games are the recorded player's, already counted.
        book.IsKeeping = replay is null;
        // A replayed game that began as a restart begins in play.
        GameManager.isRestart = replay?.Header.Restart ?? false;
        // A restart loads the same scene again: its file is read and checked once.
        var scenes = new Dictionary<string, SceneFile>();
        engine.SceneResolver = name => scenes.TryGetValue(name, out SceneFile? known) ? known : scenes[name] = SceneFile.Load(name);
        StopSignals.StopAtFrameEnd(engine);

        FrameStats? stats = options.StatsPath is not null ? FrameStats.Attach(engine) : null;
        ReplayRecorder? recorder = null;
        GameTrace? trace = null;
        GameSound? sound = null;
        TraceWriter? traceFile = null;
        // Outputs take the place of the files they replace only once the run has really started: one that cannot
        // start (no display, a bad scene) leaves every file as it was.
        bool started = false;
        void Start()
        {
            started = true;
            traceFile?.Commit();
            recorder?.Commit();
        }
        int code;
        try
        {
            traceFile = options.TracePath is not null ? TraceWriter.OpenReplacing(options.TracePath, "--trace") : null;
            trace = GameTrace.Attach(engine, traceFile, stats);
            // Headless runs never touch the native library; their cues still reach the trace.
            sound = GameSound.Attach(engine, new AudioCues(headless ? new SilentAudioDevice() : RaylibAudioDevice.Open()), preferences);
            if (options.RecordPath is not null)
                recorder = ReplayRecorder.Attach(engine, TraceWriter.OpenReplacing(options.RecordPath, "--record"),
                    new ReplayHeader(scene, seed, preferences.GetInt(ScoreKeys.Best, 0), Daily: run.DailyText));
            if (replay is null)
            {
                GameRecording recording = GameRecording.Attach(engine, run, preferences);
                // The game's own player writes replays only where it is told to.
                if (!autoplay || options.DataPath is not null)
                    ReplayKeeper.Attach(engine, book, recording, new ReplayStore(options.DataPath ?? ReplayStore.DefaultFolder()));
            }
            // Whoever watches a replay in the window has its controls: speed, pause and back.
            ReplayWatch watch = ReplayWatch.Attach(engine);
            if (replay is not null)
            {
                ReplayPlayer.Attach(engine, replay);
                watch.WatchRun();
            }
            else if (autoplay)
                AutoPlayer.Attach(engine, seed, options.AutoplaySkill ?? AutoPlayer.DefaultSkill, options.Games ?? 0,
                    options.AutoplayStyle == "adversarial" ? AutoPlayStyle.Adversarial : AutoPlayStyle.Normal);
            else if (!options.Headless)
                PlayControls.Attach(engine);

            if (headless)
            {
                engine.LoadSceneNow(scene);
                Start();
                code = HeadlessHost.Run(engine, options.Frames);
                if (verify && code == 0)
                    code = ToConsole(() => Verdict(engine, replay!));
            }
            else
            {
                // The scene loads while the window opens.
                code = WindowHost.Run(engine, options.Frames, options.ScreenshotPath, options.Unlocked, () => engine.LoadSceneNow(scene), Start);
            }
        }
        catch (SceneFileException e)
        {
            Log.Stderr(e.Message + "\n");
            code = 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An output that passed its check at start but could not be opened a moment later.
            Log.Stderr($"{CommandLine.Program}: {e.Message}\n");
            code = 2;
        }
        finally
        {
            StopSignals.Closing();
            recorder?.Dispose();
            sound?.Close();
            trace?.Close();
            // The last saves were made off the game thread; they are waited for, a bounded time.
            (preferences as IDisposable)?.Dispose();
        }
        if (stats is not null && started)
            WriteStats(stats, options.StatsPath!);
        return LostOutputs.ExitCodeFor(code);
    }

    /// <summary>The day a replay's games are the daily challenge of, or null.</summary>
    private static DateOnly? ReplayDay(ReplayFile replay) =>
        replay.Header.Daily is string day ? DateOnly.ParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>Tells in one line what the replayed game scored and whether the file claims the same: 0 when it does, else 4.</summary>
    private static int Verdict(GameEngine engine, ReplayFile replay)
    {
        int score = ScoreService.Of(engine).CurrentScore;
        string run = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"score {score}, seed {replay.Seed}, frames {engine.FrameCount + 1}");
        string verdict = replay.Score switch
        {
            int claimed when claimed == score => "verified",
            int claimed => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"but the file claims {claimed}"),
            null => replay.Version < 2 ? "but the file claims no score (a version 1 replay)" : "but the file claims no score (its recording was cut short)",
        };
        Console.Out.WriteLine($"{run}, {verdict}");
        return replay.Score == score ? 0 : VerifyFailed;
    }

    // A closed or full standard output is a lost output: one line where stderr still works, never a stack trace.
    private static int ToConsole(Func<int> write)
    {
        try
        {
            return write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Stderr($"{CommandLine.Program}: the console cannot be written ({(e.InnerException ?? e).Message})\n");
            return LostOutputs.ExitCode;
        }
    }

    private static void WriteStats(FrameStats stats, string path)
    {
        try
        {
            stats.Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LostOutputs.Report("--stats", path, e);
        }
    }
}
