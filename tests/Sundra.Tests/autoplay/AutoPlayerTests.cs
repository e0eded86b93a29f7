/*
 * Runs the whole program headless with its automatic player and judges it by its exit code, its
 * frame count and the trace it writes. The tests cover complete games, an adversarial style,
 * repeatability by seed, replay of whole and shortened recordings, and where the best score is
 * stored. Each test keeps its files in the sandbox folder. A test that runs the program more than
 * once resets ClassState between runs, because static state would otherwise carry over into the
 * next.
 */
using System.Globalization;
using System.Text.Json;

namespace Sundra.Tests;

/// <summary>The game's own player on the shipped scenes, run the way the command line runs it.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class AutoPlayerTests : IDisposable
{
    private readonly ProgramSandbox _run = new("autoplay");

    public void Dispose() => _run.Dispose();

    [Fact]
    public void It_plays_the_games_asked_for_through_the_screens_and_quits_with_a_clean_trace()
    {
        string trace = Path.Combine(_run.Folder, "a.jsonl");

        // Run hands back the engine for the checks below, where Main gives only the exit code.
        int code = Program.Run(["--headless", "--autoplay", "--games", "3", "--seed", "11", "--frames", "200000", "--trace", trace], out GameEngine? engine);

        Assert.Equal(0, code);
        // The limit is 200000 frames, so a count clearly under it shows that the player stopped
        // the run and the limit did not.
        Assert.True(engine!.FrameCount < 199_999, "quit by itself after the last game");
        string[] lines = File.ReadAllLines(trace);
        Assert.Empty(SoakChecks.Check(lines));
        List<TraceLine> events = [.. TraceReader.Read(lines)];
        string[] states = [.. events.Where(e => e.Event == "state").Select(e => $"{e.Text("old")}>{e.Text("new")}")];
        // The first game starts from the start screen's control; the others from the restart control.
        Assert.Equal(["Prepare>Playing", "Playing>GameOver", "Prepare>Playing", "Playing>GameOver", "Prepare>Playing", "Playing>GameOver"], states);
        // One load of main for each of the three games: a restart must not load the scene twice.
        Assert.Equal(3, events.Count(e => e.Event == "scene" && e.Text("name") == "main"));
        // Games end by the ball's death (the careless drops see to that): each game over follows one.
        bool died = false;
        foreach (TraceLine e in events)
        {
            if (e.Event == "died")
                died = true;
            else if (e.Event == "state" && e.Text("new") == "GameOver")
            {
                Assert.True(died, $"game over at frame {e.Frame} without a death");
                // Cleared after each game over, so one death cannot account for two of them.
                died = false;
            }
        }
        // Six cuts started over three games, two a game on average, so a player that hardly acts
        // does not pass.
        Assert.True(events.Count(e => e.Event == "shoot" && e.Flag("started")) >= 6);
    }

    [Fact]
    public void The_adversarial_player_drops_where_no_cut_can_start_ends_games_itself_and_never_loses_the_ball()
    {
        string trace = Path.Combine(_run.Folder, "a.jsonl");

        int code = Program.Run(["--headless", "--autoplay", "--autoplay-style", "adversarial", "--games", "12", "--seed", "2",
            "--frames", "400000", "--trace", trace], out GameEngine? engine);

        Assert.Equal(0, code);
        Assert.True(engine!.FrameCount < 399_999, "quit by itself after the last game");
        string[] lines = File.ReadAllLines(trace);
        List<TraceLine> events = [.. TraceReader.Read(lines)];
        // Drops on the boundary and beside it: many cannot start a cut, and many do.
        Assert.True(events.Count(e => e.Event == "shoot" && !e.Flag("started")) >= 20);
        Assert.True(events.Count(e => e.Event == "cut") >= 40);
        int endedByHand = 0;
        bool died = false;
        foreach (TraceLine e in events)
        {
            if (e.Event == "died")
                died = true;
            else if (e.Event == "state" && e.Text("new") == "GameOver")
            {
                // Counts a game over with no death since the previous one, which means the player
                // ended that game itself.
                endedByHand += died ? 0 : 1;
                died = false;
            }
        }
        // Of twelve games at least one must end by hand and at least one by a death, so both ways
        // are exercised.
        Assert.InRange(endedByHand, 1, 11);
        // Only these three kinds of problem are ruled out, all about the ball's place and motion;
        // other findings do not fail this test.
        Assert.DoesNotContain(SoakChecks.Check(lines), p =>
            p.Contains("is outside the field", StringComparison.Ordinal) || p.Contains("speed", StringComparison.Ordinal) ||
            p.Contains("stands still", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_seed_plays_the_same_games_and_another_seed_does_not()
    {
        string[] traces = [Path.Combine(_run.Folder, "1.jsonl"), Path.Combine(_run.Folder, "2.jsonl"), Path.Combine(_run.Folder, "3.jsonl")];
        // The first two runs share a seed and must match byte for byte. The third shows that the
        // seed has an effect, as a player that ignored it would pass the first comparison.
        int[] seeds = [5, 5, 6];

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--games", "2", "--seed", $"{seeds[i]}", "--frames", "200000", "--trace", traces[i]]));
            // Without this the second run would start from what the first left in static state,
            // and the traces could differ for that reason alone.
            ClassState.ResetAll();
        }

        Assert.Equal(File.ReadAllBytes(traces[0]), File.ReadAllBytes(traces[1]));
        Assert.NotEqual(File.ReadAllBytes(traces[0]), File.ReadAllBytes(traces[2]));
    }

    [Fact]
    public void A_recorded_autoplay_run_replays_to_the_same_trace()
    {
        string recorded = Path.Combine(_run.Folder, "recorded.jsonl");
        string replayed = Path.Combine(_run.Folder, "replayed.jsonl");
        string replay = Path.Combine(_run.Folder, "run.replay");

        Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--games", "1", "--seed", "21", "--frames", "200000", "--trace", recorded, "--record", replay]));
        ClassState.ResetAll();
        // Neither the seed nor the autoplay switch is given again, so the replay has to get what
        // it needs from the recording.
        Assert.Equal(0, Program.Main(["--headless", "--replay", replay, "--trace", replayed]));

        Assert.Equal(File.ReadAllBytes(recorded), File.ReadAllBytes(replayed));
    }

    [Fact]
    public void A_recording_cut_short_replays_to_its_last_event_and_stops()
    {
        string recorded = Path.Combine(_run.Folder, "recorded.jsonl");
        string replayed = Path.Combine(_run.Folder, "replayed.jsonl");
        string replay = Path.Combine(_run.Folder, "run.replay");
        Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--games", "1", "--seed", "21", "--frames", "200000", "--trace", recorded, "--record", replay]));
        ClassState.ResetAll();
        // A killed recorder leaves no end line.
        string[] lines = File.ReadAllLines(replay);
        // Makes sure the line about to be cut off really is the end line and not an event.
        Assert.Contains("\"end\"", lines[^1], StringComparison.Ordinal);
        File.WriteAllLines(replay, lines[..^1]);
        ReplayFile cut = ReplayFile.Load(replay);
        long lastEvent = cut.Events[^1].Frame;

        // The limit lies 600 frames past the last event, so stopping exactly on that event cannot
        // be the limit's doing.
        int code = Program.Run(["--headless", "--replay", replay, "--trace", replayed, "--frames", (lastEvent + 600).ToString(CultureInfo.InvariantCulture)], out GameEngine? engine);

        Assert.Equal(0, code);
        Assert.Equal(lastEvent, engine!.FrameCount);
        Assert.Contains("no end line", _run.Err.ToString(), StringComparison.Ordinal);
        byte[] whole = File.ReadAllBytes(recorded);
        byte[] part = File.ReadAllBytes(replayed);
        // An empty trace would count as the beginning of any other, so the comparison below needs
        // this first.
        Assert.NotEmpty(part);
        // The shortened replay stops early, so its trace must equal the opening bytes of the full
        // one: 5000 bytes are compared with the first 5000.
        Assert.Equal(whole[..part.Length], part);
    }

    [Fact]
    public void It_leaves_the_players_best_score_alone_unless_given_a_preferences_file()
    {
        string prefs = Path.Combine(_run.Folder, "prefs.json");
        string config = Path.Combine(_run.Folder, "config");
        string? before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // Points the default preferences folder into the sandbox, so a stray write would land
        // where the test can look for it and not among the user's own settings.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        GameEngine? engine;
        try
        {
            Program.Run(["--headless", "--autoplay", "--games", "1", "--seed", "3", "--frames", "200000"], out engine);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the run
            // throws.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
        // Proves there was a best score to save; without one, the missing file below would show
        // nothing.
        Assert.True(ScoreService.Of(engine!).BestScore > 0);
        ClassState.ResetAll();
        Program.Main(["--headless", "--autoplay", "--games", "1", "--seed", "3", "--frames", "200000", "--prefs", prefs]);

        Assert.False(File.Exists(FilePreferences.DefaultPath(_ => config, _run.Folder)));
        // A new FilePreferences reads the score back, so it must have reached the file and not
        // just the finished run's memory.
        Assert.True(new FilePreferences(prefs).GetInt(ScoreKeys.Best, 0) > 0, "the given file keeps the best");
    }

}
