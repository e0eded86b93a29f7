
namespace Sundra;

public static class Program
{
    /// <summary>The start-up scene: it keeps the ad display across restarts and loads the main scene.</summary>
    public const string DefaultScene = "boot";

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
        if (options.ReplayPath is not null)
        {
            try
            {
                replay = ReplayFile.Load(options.ReplayPath);
                replay.RequireScene(scene);
            }
            catch (ReplayFileException e)
            {
                Log.Stderr(e.Message + "\n");
                return 2;
            }
            if (replay.EndFrame is null)
                Log.Write($"{options.ReplayPath}: the recording has no end line (its run was cut short); it plays to its last event");
        }

        bool autoplay = options.Autoplay || options.Games is not null;
        // Every game keeps the seed it can be replayed with.
        int seed = ReplayRecorder.ChooseSeed(replay?.Seed ?? options.Seed);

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
        var engine = new GameEngine { Random = new SeededRandom(seed), IsDrawn = !options.Headless };
        played = engine;
        engine.Services.Set(preferences);
        var score = new ScoreService(preferences, ScoreKeys.Best);
        score.Reset();
        engine.Services.Set(score);
        ScoreBook book = ScoreBook.Attach(engine, preferences);
        book.GameSeed = () => seed;
        // A replay's games are the recorded player's, already counted.
        book.IsKeeping = replay is null;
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
            sound = GameSound.Attach(engine, new AudioCues(options.Headless ? new SilentAudioDevice() : RaylibAudioDevice.Open()), preferences);
            if (options.RecordPath is not null)
                recorder = ReplayRecorder.Attach(engine, TraceWriter.OpenReplacing(options.RecordPath, "--record"), scene, seed, preferences.GetInt(ScoreKeys.Best, 0));
            if (replay is not null)
                ReplayPlayer.Attach(engine, replay);
            else if (autoplay)
                AutoPlayer.Attach(engine, seed, options.AutoplaySkill ?? AutoPlayer.DefaultSkill, options.Games ?? 0,
                    options.AutoplayStyle == "adversarial" ? AutoPlayStyle.Adversarial : AutoPlayStyle.Normal);
            else if (!options.Headless)
                PlayControls.Attach(engine);

            if (options.Headless)
            {
                engine.LoadSceneNow(scene);
                Start();
                code = HeadlessHost.Run(engine, options.Frames);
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
