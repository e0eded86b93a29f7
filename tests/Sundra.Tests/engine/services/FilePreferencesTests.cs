/*
 * Exercises the JSON preferences store against real files: restarts, damaged or odd files, failing
 * writes, held locks and several stores or game processes on one path. The test framework makes a
 * new instance for each test, so the temporary folder, the reports and the list of opened stores
 * belong to one test. Open first flushes the earlier stores, then creates another that sends its
 * messages to Report. Tests call Saved before looking at the file, because a change reaches memory
 * at once but the disk only later. Dispose closes the stores and then removes the folder.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Sundra.Tests;

public sealed class FilePreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-prefs-").FullName;
    private readonly List<string> _reports = new();
    private readonly List<FilePreferences> _opened = new();

    /// <summary>
    /// The "sundra" folder does not exist at the start. A store makes it when it first saves, while
    /// tests that put a file there themselves must create it, as WriteRaw does.
    /// </summary>
    private string PrefsPath => Path.Combine(_folder, "sundra", "prefs.json");

    public void Dispose()
    {
        // Stores go before the folder, since a save still under way could be using files in it.
        foreach (FilePreferences store in _opened)
            store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // Saves are made off the caller's thread: a store opened after others is a later process, which finds
    // what they saved.
    private FilePreferences Open(string? path = null)
    {
        Saved();
        var store = new FilePreferences(path ?? PrefsPath, Report);
        _opened.Add(store);
        return store;
    }

    private void Report(string line)
    {
        lock (_reports)
            _reports.Add(line);
    }

    /// <summary>Waits for every store opened to have saved its changes.</summary>
    private void Saved()
    {
        // Flush returns false when time runs out. A write that failed and was reported still
        // counts as finished, so this passes in the tests where saving is impossible.
        foreach (FilePreferences store in _opened)
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)), "a save did not finish");
    }

    /// <summary>
    /// Puts text on disk behind the back of any open store, creating the folder if needed and
    /// replacing what was there.
    /// </summary>
    private static void WriteRaw(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Values_survive_a_restart_and_a_missing_file_gives_the_fallbacks()
    {
        FilePreferences first = Open();
        Assert.Equal(-1, first.GetInt("HIGHSCORE", -1));
        Assert.Equal("none", first.GetString("name", "none"));
        // Asking for a value must not create the file; only a change does.
        Assert.False(File.Exists(PrefsPath));

        first.SetInt("HIGHSCORE", 42);
        first.SetString("name", "ünïcode \"quoted\"");
        Saved();
        Assert.True(File.Exists(PrefsPath));
        FilePreferences second = Open();

        Assert.Equal(42, second.GetInt("HIGHSCORE", 0));
        Assert.Equal("ünïcode \"quoted\"", second.GetString("name", ""));
        Assert.Empty(_reports);
    }

    [Fact]
    public void Values_of_other_kinds_are_written_back_as_they_were()
    {
        // The test changes one key only. The number with a fraction and the array must come
        // through the rewrite although nothing here asks the store for them.
        WriteRaw(PrefsPath, """{ "volume": 0.75, "keys": ["a", "b"], "HIGHSCORE": 3 }""");

        Open().SetInt("HIGHSCORE", 4);
        Saved();

        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(0.75, saved.RootElement.GetProperty("volume").GetDouble());
        // Spaces and line breaks are stripped because the store may lay out the JSON differently;
        // only the content has to match.
        Assert.Equal("""["a","b"]""", saved.RootElement.GetProperty("keys").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(4, saved.RootElement.GetProperty("HIGHSCORE").GetInt32());
    }

    /// <summary>
    /// The rows cover text that is not JSON, an empty file, an object cut off before its end, valid
    /// JSON whose root is an array instead of an object, and zero characters. In each case the old
    /// content must survive under another name.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("""{ "HIGHSCORE": 12""")]
    [InlineData("[12]")]
    [InlineData("\0\0\0\0")]
    public void A_corrupt_file_is_moved_aside_reported_once_and_the_game_goes_on_with_defaults(string content)
    {
        WriteRaw(PrefsPath, content);

        FilePreferences prefs = Open();
        Assert.Equal(0, prefs.GetInt("HIGHSCORE", 0));
        // Two changes follow the one bad file, so a report or copy made per change instead of per
        // file would show up as a second entry below.
        prefs.SetInt("HIGHSCORE", 5);
        prefs.SetInt("HIGHSCORE", 6);
        Saved();

        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        string report = Assert.Single(_reports);
        Assert.Contains(PrefsPath, report, StringComparison.Ordinal);
        Assert.Contains(aside, report, StringComparison.Ordinal);
        // A new store reads the file written in place of the bad one, and the report count must
        // not grow.
        Assert.Equal(6, Open().GetInt("HIGHSCORE", 0));
        Assert.Single(_reports);
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_are_both_kept()
    {
        WriteRaw(PrefsPath, "first");
        Open();
        WriteRaw(PrefsPath, "second");
        Open();

        string[] aside = Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*");
        // Directory listings have no promised order, so the contents are sorted before comparing.
        // If the second copy had taken the first one's name, only "second" would be left.
        Assert.Equal(["first", "second"], aside.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_is_ignored()
    {
        Open().SetInt("HIGHSCORE", 7);
        Saved();
        // A kill during the write leaves a half-written temporary file beside the real one.
        File.WriteAllText(PrefsPath + ".tmp", """{ "HIGHSCORE": 99""");

        FilePreferences prefs = Open();
        Assert.Equal(7, prefs.GetInt("HIGHSCORE", 0));
        Assert.Empty(_reports);

        // The next save must work in spite of the leftover file and must also leave none behind.
        prefs.SetInt("HIGHSCORE", 8);
        Assert.Equal(8, Open().GetInt("HIGHSCORE", 0));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// One thread reads the file without pause while the test rewrites it 300 times. A missing file
    /// or one that does not parse goes into broken, and each whole file adds its value to seen.
    /// Both lists are touched by the reader alone until Join returns, so they need no lock.
    /// </summary>
    [Fact]
    public void A_reader_at_any_moment_sees_a_whole_file_with_the_old_or_the_new_value()
    {
        FilePreferences prefs = Open();
        prefs.SetInt("HIGHSCORE", 0);
        // The padding makes the file large, which gives a reader a better chance to catch a write
        // that is not done in one step.
        prefs.SetString("padding", new string('p', 64 * 1024));
        Saved();
        const int Writes = 300;
        var seen = new List<int>();
        var broken = new List<string>();
        using var done = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (!done.IsSet)
            {
                string text;
                try
                {
                    text = File.ReadAllText(PrefsPath);
                }
                catch (FileNotFoundException)
                {
                    broken.Add("<missing>");
                    continue;
                }
                try
                {
                    using JsonDocument d = JsonDocument.Parse(text);
                    seen.Add(d.RootElement.GetProperty("HIGHSCORE").GetInt32());
                }
                catch (JsonException)
                {
                    broken.Add(text.Length > 80 ? text[..80] : text);
                }
            }
        });
        reader.Start();

        // Flushing after each change keeps the file being replaced throughout the reader's run,
        // and puts the values on disk in rising order.
        for (int i = 1; i <= Writes; i++)
        {
            prefs.SetInt("HIGHSCORE", i);
            Saved();
        }
        done.Set();
        reader.Join();

        Assert.Empty(broken);
        // Without this the test would pass even if the reader had never managed to read anything.
        Assert.NotEmpty(seen);
        // Equal neighbours are allowed, as the reader may read the same file several times. A
        // smaller value after a larger one would mean that an older file had come back.
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] >= seen[i - 1], $"read {seen[i]} after {seen[i - 1]}");
        Assert.Equal(Writes, Open().GetInt("HIGHSCORE", 0));
    }

    [Fact]
    public void A_failing_write_is_reported_once_and_the_value_stays_in_memory()
    {
        // The preferences folder cannot be made: a plain file stands where it should be.
        string blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "");
        FilePreferences prefs = Open(Path.Combine(blocked, "prefs.json"));

        prefs.SetInt("HIGHSCORE", 3);
        // Waiting here makes the two changes two separate failed saves, so the single report below
        // shows that the second failure stays quiet.
        Saved();
        prefs.SetInt("HIGHSCORE", 4);
        Saved();

        Assert.Equal(4, prefs.GetInt("HIGHSCORE", 0));
        Assert.Single(_reports);
    }

    /// <summary>
    /// The file that planted symbolic links point to. Its text must still be "untouched" at the
    /// end, which shows that no write followed a link to it.
    /// </summary>
    private string Victim => Path.Combine(_folder, "victim");

    // Each state is set up on the preferences path with a best score of 12 where it holds one.
    private void Arrange(string state)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(Victim, "untouched");
        switch (state)
        {
            case "missing":
                break;
            case "whole":
                WriteRaw(PrefsPath, """{ "HIGHSCORE": 12 }""");
                break;
            // The last value of a repeated key counts, so the score is 12 and not 5. The repeated
            // key inside the nested object must not make the file unusable either.
            case "a key twice":
                WriteRaw(PrefsPath, """{ "HIGHSCORE": 5, "keys": { "a": 1, "a": 2 }, "HIGHSCORE": 12 }""");
                break;
            case "byte-order mark":
                File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{ \"HIGHSCORE\": 12 }"u8]);
                break;
            // These state names are put into the JSON exactly as they stand. The one with quotes
            // therefore becomes a JSON string and the one with brackets an array.
            case "12.0":
            case "\"12\"":
            case "2147483648":
            case "12.5":
            case "true":
            case "[12]":
                WriteRaw(PrefsPath, $$"""{ "HIGHSCORE": {{state}}, "kept": "yes" }""");
                break;
            case "huge":
                WriteRaw(PrefsPath, """{ "HIGHSCORE": 12 }""");
                // Grows the file to one byte over the limit, the smallest size that must be
                // refused.
                using (var stream = new FileStream(PrefsPath, FileMode.Open))
                    stream.SetLength(SafeFile.MaxReadBytes + 1);
                break;
            // The real file lies in another folder, so saving has to write there and leave the
            // link in place.
            case "link":
                string real = Path.Combine(_folder, "elsewhere", "prefs.json");
                WriteRaw(real, """{ "HIGHSCORE": 12 }""");
                File.CreateSymbolicLink(PrefsPath, real);
                break;
            case "planted temporary files":
                WriteRaw(PrefsPath, """{ "HIGHSCORE": 12 }""");
                // The links stand at names a temporary file could have, one of them built from
                // this process's id. Writing through either would change Victim.
                foreach (string name in new[] { "prefs.json.tmp", $".prefs.json.{Environment.ProcessId}-0.tmp" })
                    File.CreateSymbolicLink(Path.Combine(Path.GetDirectoryName(PrefsPath)!, name), Victim);
                break;
            case "read-only":
                WriteRaw(PrefsPath, """{ "HIGHSCORE": 12 }""");
                // With no write permission left for anyone, the score can be read but must not be
                // saved over.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            default:
                throw new ArgumentException(state);
        }
    }

    /// <summary>
    /// The columns after the state are the score read, the number of reports, the number of copies
    /// set aside and the score on disk at the end. "12.0" and "\"12\"" still count as 12, while
    /// 2147483648 is one more than an int can hold and 12.5 is no whole number. The read-only file
    /// gives a report but no copy, and keeps 12 while the running store holds 30.
    /// </summary>
    [Theory]
    [InlineData("missing", 0, 0, 0, 30)]
    [InlineData("whole", 12, 0, 0, 30)]
    [InlineData("byte-order mark", 12, 0, 0, 30)]
    [InlineData("a key twice", 12, 0, 0, 30)]
    [InlineData("12.0", 12, 0, 0, 30)]
    [InlineData("\"12\"", 12, 0, 0, 30)]
    [InlineData("2147483648", 0, 1, 1, 30)]
    [InlineData("12.5", 0, 1, 1, 30)]
    [InlineData("true", 0, 1, 1, 30)]
    [InlineData("[12]", 0, 1, 1, 30)]
    [InlineData("huge", 0, 1, 1, 30)]
    [InlineData("link", 12, 0, 0, 30)]
    [InlineData("planted temporary files", 12, 0, 0, 30)]
    [InlineData("read-only", 12, 1, 0, 12)]
    public void The_best_score_is_read_from_a_file_in_each_state_and_nothing_is_lost_silently(
        string state, int read, int reports, int setAside, int savedBest)
    {
        Arrange(state);

        FilePreferences prefs = Open();
        Assert.Equal(read, prefs.GetInt("HIGHSCORE", 0));
        // Asking again must give the same answer without another report or copy.
        Assert.Equal(read, prefs.GetInt("HIGHSCORE", 0));
        prefs.RaiseInt("HIGHSCORE", 30);
        prefs.SetInt("sound", 0);
        Saved();

        Assert.Equal(reports, _reports.Count);
        Assert.Equal(30, prefs.GetInt("HIGHSCORE", 0));
        // Copies are made beside the real file, so for the link state this is the folder the link
        // leads to.
        string folder = Path.GetDirectoryName(SafeFile.Target(PrefsPath))!;
        string[] aside = Directory.GetFiles(folder, "prefs.json.corrupt-*");
        Assert.Equal(setAside, aside.Length);
        if (setAside == 1)
            Assert.Contains(aside[0], _reports[0], StringComparison.Ordinal);
        if (state is "2147483648" or "12.5")
        {
            // The copy keeps the value the game could not read; the file keeps the values it could.
            Assert.Contains(state, File.ReadAllText(aside[0]), StringComparison.Ordinal);
            Assert.Equal("yes", Open().GetString("kept", ""));
        }
        Assert.Equal(savedBest, Open().GetInt("HIGHSCORE", 0));
        Assert.Equal("untouched", File.ReadAllText(Victim));
        // Replacing the path itself would have turned the link into a plain file and cut it off
        // from the real one.
        if (state == "link")
            Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        if (state == "planted temporary files")
            Assert.Empty(Directory.GetFiles(folder, "*.tmp").Concat(Directory.GetFiles(folder, ".*.tmp")));
    }

    /// <summary>
    /// Something that is neither a file nor absent must make the constructor throw, instead of
    /// being moved aside like a corrupt file or read without end.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("link to a device")]
    [InlineData("pipe")]
    public void A_path_that_is_not_a_file_is_refused_and_left_as_it_is(string state)
    {
        string folder = Path.GetDirectoryName(PrefsPath)!;
        Directory.CreateDirectory(folder);
        string device = Path.Combine(_folder, "null");
        // A device of our own, where the system lets us make one: a wrong rename then harms nothing.
        bool ownDevice = Process.Start("mknod", [device, "c", "1", "3"]).WaitForExitOrKill() == 0;
        switch (state)
        {
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                break;
            // This guarded case must come before the plain "device" case. When no device could be
            // made, the path becomes a link to /dev/null instead, so the test still runs without
            // the rights mknod needs.
            case "device" when ownDevice:
                File.Move(device, PrefsPath);
                break;
            case "device":
            case "link to a device":
                File.CreateSymbolicLink(PrefsPath, ownDevice ? device : "/dev/null");
                break;
            case "pipe":
                Process.Start("mkfifo", PrefsPath).WaitForExitOrKill();
                break;
        }
        FileKind before = SafeFile.KindOf(PrefsPath);

        // The constructor throws inside Open, before the store is listed, so there is nothing to
        // flush or dispose afterwards.
        var e = Assert.Throws<PreferencesFileException>(() => Open());

        Assert.Contains(PrefsPath, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(before, SafeFile.KindOf(PrefsPath));
        // The path is the only entry in its folder: no copy, lock or temporary file was left next
        // to it.
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// Both stores start from a missing file, so each has an outdated view once the other saves. A
    /// save therefore has to combine its own changes with what is on disk: raising to 13 must not
    /// lower 25, and keys the store never touched must stay.
    /// </summary>
    [Fact]
    public void Two_stores_on_one_file_keep_the_higher_best_and_each_other_s_settings()
    {
        FilePreferences first = Open();
        FilePreferences second = Open();

        first.RaiseInt("HIGHSCORE", 25);
        first.SetInt("sound", 0);
        // The second read the file before either saved: it knows neither the 25 nor the sound setting.
        second.RaiseInt("HIGHSCORE", 13);
        second.SetString("name", "b");

        FilePreferences after = Open();
        Assert.Equal(25, after.GetInt("HIGHSCORE", 0));
        Assert.Equal(0, after.GetInt("sound", 1));
        Assert.Equal("b", after.GetString("name", ""));
        // The second store asked for 13 but takes over the higher score it met in the file when
        // saving.
        Assert.Equal(25, second.GetInt("HIGHSCORE", 0));
        Assert.Empty(_reports);
    }

    [Fact]
    public void Two_stores_saving_at_the_same_time_never_collide_and_the_highest_best_survives()
    {
        FilePreferences[] stores = [Open(), Open()];
        const int Saves = 150;

        Parallel.For(0, stores.Length, s =>
        {
            for (int i = 1; i <= Saves; i++)
            {
                // Store 0 raises the score through 2, 4 up to 300 and store 1 through 3, 5 up to
                // 301, so the best is 150 * 2 + 1 = 301. Each store also has a setting of its own,
                // which shows whether one save wiped out the other's key.
                stores[s].RaiseInt("HIGHSCORE", i * 2 + s);
                stores[s].SetInt($"setting{s}", i);
            }
        });

        FilePreferences after = Open();
        Assert.Empty(_reports);
        Assert.Equal(Saves * 2 + 1, after.GetInt("HIGHSCORE", 0));
        Assert.Equal(Saves, after.GetInt("setting0", 0));
        Assert.Equal(Saves, after.GetInt("setting1", 0));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, ".*.tmp"));
    }

    [Fact]
    public void Two_games_at_once_on_one_file_keep_the_better_best_score()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        string Trace(int seed) => Path.Combine(_folder, $"trace-{seed}.jsonl");
        int[] seeds = [11, 12];
        // ToArray starts both processes now. Left lazy, the query would start each game only when
        // the loop reached it, so they would run one after the other, and the finally block would
        // start them again.
        GameProcess[] games = seeds.Select(seed => GameProcess.Start(
            ["--headless", "--autoplay", "--games", "15", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--frames", "50000000", "--prefs", PrefsPath, "--trace", Trace(seed)])).ToArray();
        try
        {
            foreach (GameProcess game in games)
            {
                Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
                Assert.Equal("", game.Stderr);
            }
        }
        finally
        {
            foreach (GameProcess game in games)
                game.Dispose();
        }

        // The expected best comes from the traces the games wrote, not from the preferences being
        // tested. A game without a score event counts as 0 instead of making Max throw.
        int best = seeds.Max(seed => File.ReadLines(Trace(seed))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "score")
            .Select(e => e.GetProperty("score").GetInt32())
            .DefaultIfEmpty(0).Max());
        // A best of 0 would make the comparison below pass even if nothing had been saved.
        Assert.True(best > 0, "neither game scored");
        FilePreferences after = Open();
        Assert.Equal(best, after.GetInt("HIGHSCORE", 0));
        // Every game of both is counted, and the table holds the best of both, led by the best score.
        Assert.Equal(30, PlayStats.Read(after).GamesPlayed);
        List<ScoreEntry> table = BestScores.Read(after);
        Assert.Equal(BestScores.Size, table.Count);
        Assert.Equal(best, table[0].Score);
        Assert.Equal(table.Select(e => e.Score).OrderDescending(), table.Select(e => e.Score));
    }

    [Fact]
    public void A_lock_held_by_another_process_never_holds_up_a_change_and_the_save_comes_once_it_is_free()
    {
        FilePreferences prefs = Open();
        prefs.SetInt("HIGHSCORE", 3);
        Saved();
        // The lock file must already exist for FileMode.Open, which is why a first save comes
        // before. This handle, which shares with nobody, plays the part of the other process.
        var locked = new FileStream(PrefsPath + ".lock", FileMode.Open, FileAccess.Read, FileShare.None);

        // The caller goes on at once, and sees its own change.
        prefs.RaiseInt("HIGHSCORE", 9);
        prefs.SetString("window", "1,2,300,400");
        Assert.Equal(9, prefs.GetInt("HIGHSCORE", 0));
        // Flush must give up after its time limit and say so, and the file must still hold the
        // earlier score.
        Assert.False(prefs.Flush(TimeSpan.FromMilliseconds(600)), "saved through a held lock");
        Assert.Equal(3, Read()["HIGHSCORE"]!.GetValue<int>());

        // No new change is made after the lock is freed, so the store itself has to try the
        // waiting save again.
        locked.Dispose();
        Saved();
        Assert.Equal(9, Read()["HIGHSCORE"]!.GetValue<int>());
        Assert.Equal("1,2,300,400", Read()["window"]!.GetValue<string>());
        Assert.Empty(_reports);
    }

    [Fact]
    public void Closing_while_the_lock_stays_held_tells_in_one_line_that_the_last_changes_were_not_saved()
    {
        FilePreferences prefs = Open();
        prefs.SetInt("HIGHSCORE", 3);
        Saved();
        using (new FileStream(PrefsPath + ".lock", FileMode.Open, FileAccess.Read, FileShare.None))
        {
            prefs.RaiseInt("HIGHSCORE", 9);
            // Close may wait only this long. The lock is still held when the time is up, so the
            // raise to 9 is lost and has to be reported.
            prefs.Close(TimeSpan.FromMilliseconds(300));
        }

        string report = Assert.Single(_reports);
        Assert.Contains("not saved", report, StringComparison.Ordinal);
        Assert.Equal(3, Read()["HIGHSCORE"]!.GetValue<int>());
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until someone writes to it. A save that opened
    /// the replaced path without checking its kind would hang, and the Flush below would time out.
    /// Flush returns true here because the save was given up and reported, not because anything was
    /// written.
    /// </summary>
    [Fact]
    public void A_file_replaced_by_a_pipe_during_the_run_is_never_waited_on_and_is_left_as_it_is()
    {
        FilePreferences prefs = Open();
        prefs.SetInt("HIGHSCORE", 3);
        Saved();
        File.Delete(PrefsPath);
        Process.Start("mkfifo", PrefsPath).WaitForExitOrKill();

        prefs.RaiseInt("HIGHSCORE", 9);

        Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)), "the save waited on the pipe");
        Assert.Equal(9, prefs.GetInt("HIGHSCORE", 0));
        string report = Assert.Single(_reports);
        Assert.Contains("not a regular file", report, StringComparison.Ordinal);
        Assert.Equal(FileKind.Special, SafeFile.KindOf(PrefsPath));
    }

    /// <summary>
    /// Update takes a function from the stored value to the new one, so an addition can be worked
    /// out on what the file holds at saving time. A fixed sum would overwrite the other store's
    /// additions. Store 0 adds 1 and store 1 adds 2, forty times each: 40 + 80 = 120, which is Adds
    /// * 3.
    /// </summary>
    [Fact]
    public void A_merge_lays_this_store_s_change_over_what_another_store_saved_meanwhile()
    {
        // A count each copy adds to: neither may lose the other's additions.
        static PreferenceMerge Add(int n) => stored => (stored is null ? 0 : stored.GetValue<int>()) + n;
        FilePreferences[] stores = [Open(), Open()];
        const int Adds = 40;

        Parallel.For(0, stores.Length, s =>
        {
            for (int i = 0; i < Adds; i++)
                stores[s].Update("played", Add(1 + s));
        });

        Assert.Equal(Adds * 3, Open().GetJson("played")!.GetValue<int>());
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_value_the_game_cannot_use_is_copied_aside_once_however_many_times_the_game_starts()
    {
        const string Text = """{ "HIGHSCORE": 12.5, "kept": "yes" }""";
        for (int start = 0; start < 4; start++)
        {
            // The file comes back as it was each time, as when nothing is saved between starts.
            WriteRaw(PrefsPath, Text);
            Assert.Equal(0, Open().GetInt("HIGHSCORE", 0));
            Saved();
        }

        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        Assert.Equal(Text, File.ReadAllText(aside));
        Assert.Equal(4, _reports.Count);
        // Each start reports the unusable value, but from the second on the message points to the
        // copy made before instead of making another.
        Assert.All(_reports.Skip(1), r => Assert.Contains(aside + " before", r, StringComparison.Ordinal));
        Assert.Equal("yes", Read()["kept"]!.GetValue<string>());
    }

    [Fact]
    public void Only_the_latest_few_copies_of_unusable_files_are_kept()
    {
        // Three more broken files are made than copies are kept, so numbers 0, 1 and 2 must be
        // gone and those from 3 on must remain. The contents are compared in text order, which
        // matches number order only while the numbers have one digit, so this holds for up to
        // seven kept copies.
        for (int i = 0; i < FilePreferences.AsideCopiesKept + 3; i++)
        {
            WriteRaw(PrefsPath, $"broken {i}");
            Open();
        }

        string[] aside = Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*");
        Assert.Equal(
            Enumerable.Range(3, FilePreferences.AsideCopiesKept).Select(i => $"broken {i}"),
            aside.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void Text_that_is_not_UTF_8_in_a_key_the_game_does_not_use_is_kept_aside_and_told_once()
    {
        // The bytes 0xFF and 0xFE never occur in valid UTF-8. The file is put together from bytes
        // because writing it from a string would encode the text properly.
        byte[] original = [.. "{ \"K\": \""u8, 0xFF, 0xFE, .. "\", \"HIGHSCORE\": 4 }"u8];
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllBytes(PrefsPath, original);

        FilePreferences prefs = Open();
        prefs.RaiseInt("HIGHSCORE", 5);
        // This store reads the file after the first one's save. It must find nothing left to
        // complain about, hence the single report below.
        Open().SetInt("sound", 0);
        Saved();

        string report = Assert.Single(_reports);
        Assert.Contains("not UTF-8", report, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        // Compared as bytes, since reading both as text would turn different invalid bytes into
        // the same replacement character.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(aside, report, StringComparison.Ordinal);
        Assert.Equal(5, Read()["HIGHSCORE"]!.GetValue<int>());
    }

    /// <summary>
    /// Runs a real game under a user the file shuts out and expects it to play on, end with code 0
    /// and write just one line of complaint.
    /// </summary>
    [OtherUserFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_the_player_may_not_read_is_left_whole_and_nothing_is_saved_over_it()
    {
        string folder = Path.GetDirectoryName(PrefsPath)!;
        WriteRaw(PrefsPath, """{ "HIGHSCORE": 4 }""");
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        // The game runs as someone the file's mode shuts out (root reads anything, so it runs as nobody).
        File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
        // The temporary folder is private to its creator, so others need the right to pass through
        // it. The inner folder is open to all, so a save that was tried anyway would not be
        // stopped by folder permissions and the test would notice it.
        File.SetUnixFileMode(_folder, (UnixFileMode)0x1ED);

        using GameProcess game = GameProcess.Start(
            ["--headless", "--autoplay", "--games", "1", "--seed", "3", "--frames", "200000", "--prefs", PrefsPath],
            asNobody: Environment.UserName == "root");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        string line = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be read", line, StringComparison.Ordinal);
        Assert.Contains("nothing will be saved", line, StringComparison.Ordinal);
        // Neither a copy nor a lock or temporary file may appear, and the file keeps its mode.
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(folder));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(PrefsPath));
        // Gives the owner access again so that the test itself can check the content.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(4, Read()["HIGHSCORE"]!.GetValue<int>());
    }

    /// <summary>
    /// Reads the file directly, without a store and without waiting. Call Saved first unless the
    /// test wants to see what is on disk before a save is done.
    /// </summary>
    private System.Text.Json.Nodes.JsonObject Read() =>
        System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();

    /// <summary>
    /// The variable counts only when it holds an absolute path. Unset, empty and relative values
    /// fall back to .config under the home folder. The lookup is passed in as a function, so the
    /// test does not depend on the real environment.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/cfg/sundra/prefs.json")]
    [InlineData(null, "/home/ann/.config/sundra/prefs.json")]
    [InlineData("", "/home/ann/.config/sundra/prefs.json")]
    [InlineData("relative/cfg", "/home/ann/.config/sundra/prefs.json")]
    public void The_default_file_follows_XDG_CONFIG_HOME(string? xdg, string expected)
    {
        string path = FilePreferences.DefaultPath(name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/ann");
        Assert.Equal(expected, path);
    }
}

internal static class ProcessWaiting
{
    /// <summary>Waits for a small helper command; one that hangs is killed and counts as failed.</summary>
    public static int WaitForExitOrKill(this Process process, int milliseconds = 10_000)
    {
        // Takes over the process and disposes it in either case, so the caller must not use it
        // afterwards. The exit code is read before that happens.
        using (process)
        {
            if (process.WaitForExit(milliseconds))
                return process.ExitCode;
            // Children are killed too, so nothing the helper started stays behind. The -1 differs
            // from 0, which callers take as success.
            process.Kill(entireProcessTree: true);
            return -1;
        }
    }
}
