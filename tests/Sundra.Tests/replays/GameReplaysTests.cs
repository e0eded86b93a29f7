/*
 * Runs the whole program in process through Program.Run, mostly headless and autoplayed, and
 * checks the replay files, score table and messages it leaves. Autoplay sends its output to a
 * sandbox folder: replays below the data folder, the table and statistics in prefs.json. Verify
 * then starts the program again on one replay and returns its exit code and printed verdict. Run
 * resets the class state after each run, so a second run in the same test does not start from what
 * the first left there. xUnit builds a new instance for each test, which gives each its own
 * sandbox.
 */
using System.Globalization;
using System.Text.Json;

namespace Sundra.Tests;

/// <summary>
/// Classes of one xUnit collection do not run side by side. These tests need that, because the
/// class state they reset and the environment variable one of them sets belong to the whole
/// process.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class GameReplaysTests : IDisposable
{
    private readonly ProgramSandbox _run = new("replays");

    public void Dispose() => _run.Dispose();

    private string Data => _run.PathOf("data");

    /// <summary>
    /// Table entries name their files relative to Data, as "replays/..." with a forward slash.
    /// </summary>
    private string Replays => Path.Combine(Data, "replays");

    /// <summary>
    /// Drops the engine and resets at once. A test that wants to look at the engine after the run
    /// has to call Program.Run itself and reset when it is done.
    /// </summary>
    private static int Run(params string[] args)
    {
        int code = Program.Run(args, out _);
        ClassState.ResetAll();
        return code;
    }

    /// <summary>
    /// The extra arguments are added to a fixed set, so a caller must not pass --games, --frames,
    /// --data or --prefs again: the parser refuses an option given twice.
    /// </summary>
    private int Autoplay(int games, params string[] more) =>
        Run(["--headless", "--autoplay", "--games", games.ToString(CultureInfo.InvariantCulture), "--frames", "5000000",
            "--data", Data, "--prefs", _run.PathOf("prefs.json"), .. more]);

    /// <summary>
    /// Clears the captured output first, so the line returned comes from this run alone. Error text
    /// is not cleared and keeps adding up over the test.
    /// </summary>
    private (int Code, string Line) Verify(string file)
    {
        _run.Out.GetStringBuilder().Clear();
        int code = Run("--verify", file);
        return (code, _run.Out.ToString().TrimEnd('\n'));
    }

    /// <summary>
    /// A replay is one JSON object per line, with the header first and the end line last.
    /// </summary>
    private static JsonElement Header(string file)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadLines(file).First());
        // The clone outlives the document, which is disposed on return and would take the element
        // with it.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Each_game_has_its_own_seed_and_its_replay_proves_its_score_without_the_games_before_it()
    {
        Assert.Equal(0, Autoplay(8, "--seed", "5"));

        // The pattern leaves out last.jsonl, which the loop adds by hand; the table comparison
        // further down wants the game files alone.
        string[] files = Directory.GetFiles(Replays, "game-*.jsonl");
        Assert.NotEmpty(files);
        var seeds = new HashSet<int>();
        foreach (string file in files.Append(Path.Combine(Replays, "last.jsonl")))
        {
            JsonElement header = Header(file);
            int game = header.GetProperty("game").GetInt32();
            int seed = header.GetProperty("seed").GetInt32();
            // Seeds follow from the run's seed, 5, and the game's number, so a file can be checked
            // without knowing what the earlier games did.
            Assert.Equal(GameRun.SeedOf(5, game), seed);
            // A header without the restart property counts as false: game 1 must be without the
            // mark and later games must carry it.
            Assert.Equal(game > 1, header.TryGetProperty("restart", out JsonElement r) && r.GetBoolean());
            seeds.Add(seed);
            (int code, string line) = Verify(file);
            // The file is the sole input to this run, so a zero exit code means the score was
            // reached again with no game before it.
            Assert.Equal(0, code);
            Assert.Matches($"^score \\d+, seed {seed}, frames \\d+, verified$", line);
        }
        // The set drops repeats, since last.jsonl may hold a game that also has a file of its own.
        Assert.True(seeds.Count > 1, "the games played on one seed");
        // The table names each game's file, and every file in the folder is the table's, the last or the best.
        List<ScoreEntry> table = BestScores.Read(new MemoryPreferencesFrom(_run.PathOf("prefs.json")).Store);
        // Both sides are sorted, because the table goes by its own order and a directory listing
        // promises none.
        Assert.Equal(table.Select(e => e.Replay).Order(), files.Select(f => "replays/" + Path.GetFileName(f)).Order());
        Assert.All(table, e => Assert.Equal(e.Score, ClaimedScore(Path.Combine(Data, e.Replay!))));
    }

    [Fact]
    public void The_last_game_s_replay_made_only_when_asked_for_after_the_run_is_the_one_kept_at_its_game_over()
    {
        Assert.Equal(0, Autoplay(2, "--seed", "4"));
        byte[] kept = File.ReadAllBytes(Path.Combine(Replays, "last.jsonl"));

        // Without a data folder nobody asks for it at the game over; the run goes on for a while after it.
        int code = Program.Run(["--headless", "--autoplay", "--games", "2", "--frames", "5000000", "--seed", "4"], out GameEngine? engine);
        // Has to come before the reset below, while the state of the finished run is still there.
        // This is why the test calls Program.Run directly.
        byte[]? asked = GameRecording.Of(engine!)!.LastReplay;
        ClassState.ResetAll();

        Assert.Equal(0, code);
        // Compared byte for byte: a replay built late must not pick up anything from the frames
        // played after the game over.
        Assert.Equal(kept, asked);
    }

    [Fact]
    public void The_same_seed_gives_the_same_games_again()
    {
        Assert.Equal(0, Autoplay(4, "--seed", "9"));
        byte[] first = File.ReadAllBytes(Path.Combine(Replays, "last.jsonl"));
        // Data and preferences both go, so the second run cannot start from the first one's best
        // score or table and the seed is all they share.
        Directory.Delete(Data, recursive: true);
        File.Delete(_run.PathOf("prefs.json"));

        Assert.Equal(0, Autoplay(4, "--seed", "9"));

        // Equality of bytes also means that nothing varying from run to run, such as a time of
        // writing, may enter the file.
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(Replays, "last.jsonl")));
    }

    [Fact]
    public void A_tampered_score_is_caught_a_damaged_file_refused_and_a_version_1_file_still_plays()
    {
        Assert.Equal(0, Autoplay(1, "--seed", "3"));
        string last = Path.Combine(Replays, "last.jsonl");
        int score = ClaimedScore(last);
        string tampered = _run.PathOf("tampered.jsonl");
        string[] lines = File.ReadAllLines(last);
        // Changes the claim on the end line and leaves the play itself alone, so the replay still
        // runs but arrives at a score 5 lower than claimed.
        lines[^1] = lines[^1].Replace($"\"score\":{score}", $"\"score\":{score + 5}", StringComparison.Ordinal);
        File.WriteAllLines(tampered, lines);

        (int code, string line) = Verify(tampered);
        Assert.Equal(Program.VerifyFailed, code);
        Assert.EndsWith($", but the file claims {score + 5}", line, StringComparison.Ordinal);
        // The verdict opens with the score the replay really reached, not the one in the file.
        Assert.StartsWith($"score {score}, seed 3, frames ", line, StringComparison.Ordinal);

        string damaged = _run.PathOf("damaged.jsonl");
        // A sound header, a JSON object cut short, then an end line: the fault sits on the second
        // line, and the message counts lines from 1.
        File.WriteAllLines(damaged, [lines[0], "{\"frame\":", lines[^1]]);
        Assert.Equal(2, Verify(damaged).Code);
        Assert.Contains("damaged.jsonl, line 2", _run.Err.ToString(), StringComparison.Ordinal);

        // The same game in the first format: no score on its end line, so nothing to prove, but it plays.
        string old = _run.PathOf("old.jsonl");
        // Edits a copy of the array, so the lines used above stay as they are.
        string[] v1 = (string[])lines.Clone();
        v1[0] = v1[0].Replace("\"version\":2", "\"version\":1", StringComparison.Ordinal);
        v1[^1] = v1[^1].Replace($",\"score\":{score}", "", StringComparison.Ordinal);
        File.WriteAllLines(old, v1);
        Assert.Equal(0, Run("--headless", "--replay", old));
        (int oldCode, string oldLine) = Verify(old);
        // The same file plays under --replay with exit code 0 but fails under --verify, which
        // needs a claimed score to compare with.
        Assert.Equal(Program.VerifyFailed, oldCode);
        Assert.EndsWith("but the file claims no score (a version 1 replay)", oldLine, StringComparison.Ordinal);
    }

    [Fact]
    public void A_daily_challenge_plays_the_same_game_for_everyone_that_day_and_keeps_its_best_in_the_table()
    {
        string trace = _run.PathOf("one.jsonl");
        // The trace is kept for the comparison with the other player's run below.
        Assert.Equal(0, Autoplay(3, "--daily", "2027-01-02", "--trace", trace));
        // The day by itself decides the seed, so all three games share it, unlike games of an
        // ordinary run.
        int daySeed = GameRun.DailySeed(new DateOnly(2027, 1, 2));
        JsonElement header = Header(Path.Combine(Replays, "last.jsonl"));
        Assert.Equal(daySeed, header.GetProperty("seed").GetInt32());
        Assert.Equal("2027-01-02", header.GetProperty("daily").GetString());
        Assert.Equal(0, Verify(Path.Combine(Replays, "last.jsonl")).Code);
        List<ScoreEntry> table = BestScores.Read(new MemoryPreferencesFrom(_run.PathOf("prefs.json")).Store);
        // The table may also be empty, and Assert.All passes on an empty list, so this test does
        // not require that a game scored.
        Assert.True(table.Count <= 1, "a day keeps only its best game");
        Assert.All(table, e => Assert.Equal(("2027-01-02", daySeed), (e.Daily, e.Seed)));

        // Another player, who plays otherwise: every game of that day starts the same way as each of the first's.
        string other = _run.PathOf("other.jsonl");
        Assert.Equal(0, Run("--headless", "--autoplay", "--games", "2", "--frames", "5000000", "--daily", "2027-01-02",
            "--autoplay-skill", "0.5", "--trace", other));
        // The first run has three games and the second two, so the first two are compared. Lists
        // of equal length are needed for the assertion to hold.
        Assert.Equal(GameStarts(trace).Take(2), GameStarts(other));
        // One distinct entry among the first run's starts means that its later games began just
        // like its first.
        Assert.Single(GameStarts(trace).Distinct());
    }

    // Each game's seed and the ball's first flight, from a trace.
    private static List<string> GameStarts(string trace)
    {
        var starts = new List<string>();
        int seed = 0;
        // Starts as true so that a ball event before the first main scene is passed over.
        bool launched = true;
        foreach (string line in File.ReadLines(trace))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement e = doc.RootElement;
            string? name = e.GetProperty("event").GetString();
            // Loading main opens a new game. The first ball event after it is the launch; later
            // ones are skipped until main loads again, so scene, ball, ball, scene, ball gives two
            // entries.
            if (name == "scene" && e.GetProperty("name").GetString() == "main")
            {
                seed = e.GetProperty("seed").GetInt32();
                launched = false;
            }
            else if (name == "ball" && !launched)
            {
                launched = true;
                // The velocity is kept as the text in the trace, so two starts match only if
                // written with the same digits.
                starts.Add($"{seed} {e.GetProperty("vel").GetRawText()}");
            }
        }
        return starts;
    }

    /// <summary>
    /// The rows cover a day that does not exist, a word, and a real day written without its leading
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData("2027-02-30")]
    [InlineData("tomorrow")]
    [InlineData("2027-1-2")]
    public void A_bad_day_is_one_line_and_exit_2(string day)
    {
        Assert.Equal(2, Run("--headless", "--daily", day));
        string err = _run.Err.ToString();
        // The whole error text is compared, so a second line or a stack trace would fail the test.
        Assert.Equal($"sundra: --daily expects a day as YYYY-MM-DD, found '{day}'\n", err);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_one_warning_and_the_games_go_on()
    {
        Directory.CreateDirectory(Data);
        // A plain file in the folder's place makes the writes fail without relying on access
        // rights, which some accounts can override.
        File.WriteAllText(Path.Combine(Data, "replays"), "a file where the folder should be");

        Assert.Equal(0, Autoplay(3, "--seed", "4"));

        // Three games, yet one line of error text: the failure must not be reported again for each
        // game. Assert.Single hands back that line.
        string warning = Assert.Single(_run.Err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("replays: could not write", warning, StringComparison.Ordinal);
        // The statistics live in the preferences, outside the data folder, so all three games
        // still count.
        Assert.Equal(3, PlayStats.Read(new MemoryPreferencesFrom(_run.PathOf("prefs.json")).Store).GamesPlayed);
        Assert.Equal("a file where the folder should be", File.ReadAllText(Path.Combine(Data, "replays")));
    }

    [Fact]
    public void A_data_folder_option_naming_a_file_is_refused_before_anything_runs()
    {
        string file = _run.PathOf("not-a-folder");
        File.WriteAllText(file, "kept");

        // Even a run of a single frame must not start: the option is checked first and gives exit
        // code 2.
        Assert.Equal(2, Run("--headless", "--frames", "1", "--data", file));

        Assert.Equal($"sundra: --data cannot write '{file}': it is not a folder\n", _run.Err.ToString());
        Assert.Equal("kept", File.ReadAllText(file));
    }

    [Fact]
    public void A_link_planted_in_a_replay_s_place_is_left_alone_and_what_it_names_untouched()
    {
        Directory.CreateDirectory(Replays);
        string victim = _run.PathOf("victim.txt");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(Path.Combine(Replays, "last.jsonl"), victim);

        // Meeting the link is not an error of the run, which still ends with 0 and mentions it in
        // the error text.
        Assert.Equal(0, Autoplay(1, "--seed", "4"));

        // Had the replay been written through the link, this text would be gone.
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Contains("a link stands there", _run.Err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_autoplayed_run_writes_no_replays_unless_given_a_data_folder()
    {
        // This folder is not created here, so if it exists after the run, the program made it.
        string home = _run.PathOf("xdg-data");
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        try
        {
            Assert.Equal(0, Run("--headless", "--autoplay", "--games", "1", "--seed", "2", "--frames", "500000"));
        }
        finally
        {
            // The variable belongs to the process and would leak into later tests. Setting it to
            // null, if it had no value before, removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
        Assert.False(Directory.Exists(home));
    }

    /// <summary>
    /// Arguments come as arrays, ready split. In "--daily --seed 3" the optional day must not
    /// swallow --seed. The expected text is compared with the start of the message only.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--verify", "x.jsonl", "--seed", "3" }, "--seed has no effect with --verify")]
    [InlineData(new[] { "--replay", "x.jsonl", "--daily" }, "--daily has no effect with --replay")]
    [InlineData(new[] { "--verify", "x.jsonl", "--data", "d" }, "--data has no effect with --verify")]
    [InlineData(new[] { "--daily", "--seed", "3" }, "--seed has no effect with --daily")]
    [InlineData(new[] { "--verify", "x.jsonl", "--autoplay" }, "--verify replays a game headless")]
    public void Options_with_no_effect_beside_verify_replay_and_daily_are_refused(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Daily_without_a_day_is_today()
    {
        CommandLineOptions options = CommandLine.Parse(["--daily", "--headless"]);
        Assert.Equal(DateOnly.FromDateTime(DateTime.Now), options.Daily);
        // An explicit day, given after an equals sign, replaces today.
        Assert.Equal(new DateOnly(2026, 12, 31), CommandLine.Parse(["--daily=2026-12-31"]).Daily);
    }

    /// <summary>
    /// Reads what the file says on its end line, without replaying anything. A file whose end line
    /// has no score makes this throw.
    /// </summary>
    private static int ClaimedScore(string file)
    {
        using JsonDocument end = JsonDocument.Parse(File.ReadLines(file).Last());
        return end.RootElement.GetProperty("score").GetInt32();
    }

    /// <summary>A preferences file read once and let go at once.</summary>
    private sealed class MemoryPreferencesFrom
    {
        /// <summary>
        /// Copies the two entries the tests read into memory and disposes the file store before
        /// returning, so a test may delete the file or run the program on it again.
        /// </summary>
        public MemoryPreferencesFrom(string path)
        {
            using var file = new FilePreferences(path);
            // A key missing from the file stays missing in the copy; no empty value is put in its
            // place.
            foreach (string key in new[] { ScoreKeys.Table, ScoreKeys.Stats })
                if (file.GetJson(key) is { } value)
                    Store.Update(key, _ => value);
        }

        /// <summary>
        /// Filled by the constructor, which can rely on it because property initializers run before
        /// the constructor's body.
        /// </summary>
        public MemoryPreferences Store { get; } = new();
    }
}
