/*
 * Checks where screenshots are saved, that saving one never harms what is already there, and that
 * capture folders of ended runs are cleared away. The first three tests call Screenshots directly
 * with planted files and folders. The last starts the real game in a window, presses F12 through
 * xdotool and then inspects both the pictures folder and the game's working folder.
 */
using System.Diagnostics;

namespace Sundra.Tests;

public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-f12-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Only an absolute XDG_PICTURES_DIR counts: unset, empty and relative values all fall back to
    /// Pictures in the home folder. The lookup is passed in as a function, so the process's
    /// environment is not touched.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/pics", "/home/ann/pics/Sundra")]
    [InlineData(null, "/home/ann/Pictures/Sundra")]
    [InlineData("", "/home/ann/Pictures/Sundra")]
    [InlineData("relative", "/home/ann/Pictures/Sundra")]
    public void Screenshots_go_to_the_player_s_pictures_folder(string? xdg, string expected) =>
        Assert.Equal(expected, Screenshots.Folder(name => name == "XDG_PICTURES_DIR" ? xdg : null, "/home/ann"));

    [Fact]
    public void A_screenshot_never_replaces_nor_follows_what_has_its_name()
    {
        // A fixed time makes the names predictable; the number given to Name tells apart pictures
        // taken at the same time.
        var time = new DateTime(2027, 1, 2, 3, 4, 5);
        string folder = PathOf("pics");
        Directory.CreateDirectory(folder);
        File.WriteAllText(PathOf("victim"), "untouched");
        File.WriteAllText(Path.Combine(folder, Screenshots.Name(time, 0)), "earlier");
        File.CreateSymbolicLink(Path.Combine(folder, Screenshots.Name(time, 1)), PathOf("victim"));
        // A link to nothing is the subtle case: opening it in the ordinary way to write would
        // create the file it points at. Names 0, 1 and 2 are now taken, so the save must land on
        // 3.
        File.CreateSymbolicLink(Path.Combine(folder, Screenshots.Name(time, 2)), PathOf("nowhere"));

        string? saved = Screenshots.SaveNew(folder, time, "png"u8);

        Assert.Equal(Path.Combine(folder, Screenshots.Name(time, 3)), saved);
        Assert.Equal("png", File.ReadAllText(saved!));
        Assert.Equal("earlier", File.ReadAllText(Path.Combine(folder, Screenshots.Name(time, 0))));
        Assert.Equal("untouched", File.ReadAllText(PathOf("victim")));
        Assert.False(File.Exists(PathOf("nowhere")));
        // Three planted entries and the new picture make four, so no temporary file stayed behind.
        Assert.Equal(4, Directory.GetFileSystemEntries(folder).Length);
    }

    [Fact]
    public void A_capture_folder_left_by_a_run_killed_outright_goes_when_the_next_window_opens()
    {
        using Process gone = Process.Start("true")!;
        // After the wait the process has ended, so a folder carrying its number counts as left
        // behind.
        gone.WaitForExit();
        string dead = Path.Combine(Path.GetTempPath(), $"sundra-capture-{gone.Id}-test{Guid.NewGuid():N}");
        // This folder carries the number of the test process, which is running, so the clearing
        // must leave it alone.
        string live = Path.Combine(Path.GetTempPath(), $"sundra-capture-{Environment.ProcessId}-test{Guid.NewGuid():N}");
        foreach (string folder in new[] { dead, live })
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "screenshot000.png"), "png");
        }
        try
        {
            Screenshots.ClearAfterGoneRuns();

            Assert.False(Directory.Exists(dead));
            Assert.True(File.Exists(Path.Combine(live, "screenshot000.png")));
        }
        finally
        {
            Directory.Delete(live, recursive: true);
        }
    }

    [KeyPressFact]
    public void F12_saves_the_game_s_picture_in_the_pictures_folder_and_the_library_s_capture_writes_nothing()
    {
        File.WriteAllText(PathOf("notes.txt"), "notes");
        // The library's capture names its files so, from 000 each run, and used to follow a link planted there.
        File.CreateSymbolicLink(PathOf("screenshot000.png"), "notes.txt");
        // Not created here: the game has to make both this folder and the Sundra folder in it.
        string pictures = PathOf("pics");

        using GameProcess game = GameProcess.Start(
            ["--frames", "100000", "--prefs", PathOf("prefs.json")],
            environment: new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures },
            workingFolder: _folder);
        // A tap before the window reads its keys is lost: tap again until the game says it saved one.
        DateTime giveUp = DateTime.UtcNow.AddSeconds(90);
        while (!game.Stderr.Contains("screenshot saved to", StringComparison.Ordinal) && DateTime.UtcNow < giveUp)
        {
            // One chained command waits for the window, focuses it and holds the key for 0.15
            // seconds. That spans about nine frames at 60 a second, so a game that reads keys once
            // a frame sees it.
            Xdotool("search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--name", WindowHost.Title, "windowfocus", "--sync", "keydown", "F12", "sleep", "0.15", "keyup", "F12");
            // Waits up to 2 seconds (100 times 20 ms) for the message before the outer loop taps
            // again.
            for (int i = 0; i < 100 && !game.Stderr.Contains("screenshot saved to", StringComparison.Ordinal); i++)
                Thread.Sleep(20);
        }
        game.Signal("TERM");
        // 143 is 128 plus 15, the number of SIGTERM.
        Assert.Equal(143, game.WaitForExit(TimeSpan.FromSeconds(30)));

        string[] shots = Directory.GetFiles(Path.Combine(pictures, "Sundra"));
        Assert.NotEmpty(shots);
        // Repeated taps may have saved several pictures, so each one is checked and must have its
        // own line on stderr.
        foreach (string shot in shots)
        {
            Assert.StartsWith("Sundra ", Path.GetFileName(shot), StringComparison.Ordinal);
            Assert.Equal(Screen.Width, PngImage.Load(shot).Width);
            Assert.Contains($"screenshot saved to {shot}\n", game.Stderr, StringComparison.Ordinal);
        }
        Assert.Equal("notes", File.ReadAllText(PathOf("notes.txt")));
        Assert.Equal("notes.txt", new FileInfo(PathOf("screenshot000.png")).LinkTarget);
        // The game ran with this as its working folder, so a capture written under a relative name
        // would turn up here.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder), f => Path.GetFileName(f).StartsWith("screen", StringComparison.Ordinal) && f != PathOf("screenshot000.png"));
    }

    private static void Xdotool(params string[] args)
    {
        using Process run = Process.Start("xdotool", args)!;
        // The search waits for a window that may never appear, so it is ended after 30 seconds and
        // the caller's own time limit still works.
        if (!run.WaitForExit(30_000))
            run.Kill();
    }
}
