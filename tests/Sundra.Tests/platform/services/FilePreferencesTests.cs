/*
 * Exercises a preferences store kept in one JSON file, with each test working in its own temporary
 * folder. Open builds a new store over the same path, so calling it again plays the part of a
 * restart and shows what really reached the disk. Problems with the file are not thrown but passed
 * to a callback, collected here in a list. The tests cover plain round trips, damaged files,
 * interrupted and concurrent writes, and the choice of the default path.
 */
using System.Text.Json;
using Sundra.Platform;

namespace Sundra.Tests;

public sealed class FilePreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-prefs-").FullName;
    private readonly List<string> _reports = new();

    /// <summary>
    /// The sundra subfolder does not exist at first, so the store has to create it when it first
    /// writes.
    /// </summary>
    private string PrefsPath => Path.Combine(_folder, "sundra", "prefs.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private FilePreferences Open() => new(PrefsPath, _reports.Add);

    private void WriteRaw(string path, string text)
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
        Assert.False(File.Exists(PrefsPath));

        first.SetInt("HIGHSCORE", 42);
        first.SetString("name", "ünïcode \"quoted\"");
        // No save or close comes in between: each set must have written the file before it
        // returned.
        FilePreferences second = Open();

        Assert.Equal(42, second.GetInt("HIGHSCORE", 0));
        Assert.Equal("ünïcode \"quoted\"", second.GetString("name", ""));
        // A value stored as the other kind counts as absent: the caller gets its fallback, and no
        // report is made.
        Assert.Equal(0, second.GetInt("name", 0));
        Assert.Equal("", second.GetString("HIGHSCORE", ""));
        Assert.Empty(_reports);
    }

    [Fact]
    public void Values_of_other_kinds_are_written_back_as_they_were()
    {
        WriteRaw(PrefsPath, """{ "volume": 0.75, "keys": ["a", "b"], "HIGHSCORE": 3 }""");

        Open().SetInt("HIGHSCORE", 4);

        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(0.75, saved.RootElement.GetProperty("volume").GetDouble());
        // Whitespace is stripped because only the content must survive, not the layout.
        Assert.Equal("""["a","b"]""", saved.RootElement.GetProperty("keys").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(4, saved.RootElement.GetProperty("HIGHSCORE").GetInt32());
    }

    /// <summary>
    /// Text that is no JSON, an empty file, a cut-off object, valid JSON that is no object, and NUL
    /// bytes are all treated as corrupt.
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
        prefs.SetInt("HIGHSCORE", 5);
        // A second write must neither move the fresh file aside nor report again.
        prefs.SetInt("HIGHSCORE", 6);

        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        string report = Assert.Single(_reports);
        Assert.Contains(PrefsPath, report, StringComparison.Ordinal);
        Assert.Contains(aside, report, StringComparison.Ordinal);
        Assert.Equal(6, Open().GetInt("HIGHSCORE", 0));
        Assert.Single(_reports);
    }

    /// <summary>
    /// The names given to files moved aside must differ even when made at almost the same moment,
    /// or one file would be lost. Opening the store is enough to move a corrupt file; no read or
    /// write is needed.
    /// </summary>
    [Fact]
    public void Two_corrupt_files_in_the_same_second_are_both_kept()
    {
        WriteRaw(PrefsPath, "first");
        Open();
        WriteRaw(PrefsPath, "second");
        Open();

        string[] aside = Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*");
        // Sorted by content, since the order in which the folder lists its files is not fixed.
        Assert.Equal(["first", "second"], aside.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void An_unreadable_path_is_moved_aside_too()
    {
        // A directory standing at the file's path makes the read itself fail, rather than the
        // parsing; it is moved with all it holds.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "kept");

        FilePreferences prefs = Open();
        prefs.SetInt("HIGHSCORE", 9);

        Assert.Single(_reports);
        string aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(PrefsPath)!, "prefs.json.corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Equal(9, Open().GetInt("HIGHSCORE", 0));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_is_ignored()
    {
        Open().SetInt("HIGHSCORE", 7);
        // A kill during the write leaves a half-written temporary file beside the real one.
        File.WriteAllText(PrefsPath + ".tmp", """{ "HIGHSCORE": 99""");

        FilePreferences prefs = Open();
        Assert.Equal(7, prefs.GetInt("HIGHSCORE", 0));
        Assert.Empty(_reports);

        // The next write must cope with the leftover and leave no temporary file behind.
        prefs.SetInt("HIGHSCORE", 8);
        Assert.Equal(8, Open().GetInt("HIGHSCORE", 0));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_reader_at_any_moment_sees_a_whole_file_with_the_old_or_the_new_value()
    {
        FilePreferences prefs = Open();
        prefs.SetInt("HIGHSCORE", 0);
        // The padding makes each write about 64 KB long, so the reader has a better chance to
        // catch a half-written file.
        prefs.SetString("padding", new string('p', 64 * 1024));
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
                    // Even a moment without the file counts as broken, so deleting the old file
                    // before putting the new one in place is not allowed.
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

        for (int i = 1; i <= Writes; i++)
            prefs.SetInt("HIGHSCORE", i);
        done.Set();
        // The lists have no lock; they can be read below because the reader thread has ended.
        reader.Join();

        Assert.Empty(broken);
        Assert.NotEmpty(seen);
        // Repeats are fine, as the reader may see one value many times, but a value must not go
        // back.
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
        var prefs = new FilePreferences(Path.Combine(blocked, "prefs.json"), _reports.Add);

        prefs.SetInt("HIGHSCORE", 3);
        prefs.SetInt("HIGHSCORE", 4);

        Assert.Equal(4, prefs.GetInt("HIGHSCORE", 0));
        Assert.Single(_reports);
    }

    /// <summary>
    /// An unset, empty or relative XDG_CONFIG_HOME falls back to .config under the home folder; the
    /// absolute path is used as given.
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
