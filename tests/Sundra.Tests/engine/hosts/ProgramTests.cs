
/*
 * Runs the program's entry points in process and checks exit codes, console text and the engine a
 * run hands back. Program.Run is used where a test needs the engine or its absence, Program.Main
 * where the code, the console or a file is enough. The sandbox captures the console and supplies
 * the folder that holds the preferences and log files.
 */
namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    private readonly ProgramSandbox _run = new("program");

    /// <summary>
    /// Passed to the runs that play, so that they neither read nor change the preferences of
    /// whoever runs the tests.
    /// </summary>
    private string Prefs => _run.PathOf("prefs.json");

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_headless_run_plays_the_frames_asked_for_and_exits_0()
    {
        int code = Program.Run(["--headless", "--frames", "600", "--seed", "1", "--prefs", Prefs], out GameEngine? run);

        Assert.Equal(0, code);
        GameEngine engine = run!;
        // The count is -1 before any frame and 0 after the first, so 600 frames end at 599. Game
        // time follows it at 60 frames a second: 599 / 60 is about 9.9833.
        Assert.Equal(599, engine.FrameCount);
        Assert.Equal(599 / 60.0, engine.GameTime, 4);
        Assert.Equal(1, Assert.IsType<SeededRandom>(engine.Random).Seed);
        Assert.NotNull(engine.Services.Get<ScoreService>());
        Assert.Equal(SceneFile.Exists(Program.DefaultScene) ? "main" : "empty", engine.ActiveSceneName);
        Assert.Equal("", _run.Err.ToString());
    }

    [Fact]
    public void The_score_service_reads_the_best_from_the_preferences_file_and_outlives_scene_loads()
    {
        using (var before = new FilePreferences(Prefs))
        {
            before.SetInt(ScoreKeys.Best, 31);
            // The flush is waited for and asserted, so the score is in the file before the run
            // below opens it.
            Assert.True(before.Flush(TimeSpan.FromSeconds(10)));
        }

        Program.Run(["--headless", "--frames", "1", "--scene", "empty", "--prefs", Prefs], out GameEngine? run);
        GameEngine engine = run!;
        ScoreService score = engine.Services.Get<ScoreService>()!;
        engine.ReloadActiveScene();
        engine.RunFrame();

        // The service was fetched before the reload, so this compares instances across it: a new
        // one with the same best score would fail.
        Assert.Same(score, ScoreService.Of(engine));
        Assert.Equal(31, score.BestScore);
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_numbers()
    {
        Program.Run(["--headless", "--frames", "3", "--seed", "77", "--scene", "empty", "--prefs", Prefs], out GameEngine? one);
        // Drawn after the frames have run, so the two numbers agree only if the generators also
        // stand at the same point.
        int first = one!.Random.Range(0, int.MaxValue);
        Program.Run(["--headless", "--frames", "3", "--seed", "77", "--scene", "empty", "--prefs", Prefs], out GameEngine? two);
        int second = two!.Random.Range(0, int.MaxValue);

        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("--bogus", "sundra: unknown option '--bogus'")]
    [InlineData("--headless --frames lots", "sundra: --frames expects a whole number, 0 or more, found 'lots'")]
    [InlineData("--seed", "sundra: --seed needs a value: --seed N")]
    public void A_bad_command_line_prints_one_line_and_the_usage_and_exits_2(string args, string line)
    {
        int code = Program.Run(args.Split(' '), out GameEngine? engine);

        Assert.Equal(2, code);
        string[] lines = _run.Err.ToString().Split('\n');
        Assert.Equal(line, lines[0]);
        // The split leaves an empty last piece after the final newline, so joining the rest gives
        // back the usage text with its ending intact.
        Assert.Equal(CommandLine.Usage(), string.Join('\n', lines[1..]));
        Assert.Null(engine);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        Assert.Equal(0, Program.Main(["--help"]));
        Assert.Equal(CommandLine.Usage(), _run.Out.ToString());
    }

    [Fact]
    public void An_unknown_scene_exits_2_with_the_scene_named()
    {
        int code = Program.Main(["--headless", "--frames", "1", "--scene", "nosuch", "--prefs", Prefs]);

        Assert.Equal(2, code);
        Assert.StartsWith("scenes/nosuch.json:1:1: cannot read the file: no such scene", _run.Err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_option_appends_the_log_to_a_file()
    {
        string log = Path.Combine(_run.Folder, "run.log");
        // Text that is not valid preferences makes the program complain, which gives the log a
        // "preferences:" line to look for.
        File.WriteAllText(Prefs, "garbage");

        Program.Main(["--headless", "--frames", "1", "--scene", "empty", "--prefs", Prefs, "--log", log]);
        ClassState.ResetAll();

        Assert.Contains("preferences:", File.ReadAllText(log), StringComparison.Ordinal);
    }
}
