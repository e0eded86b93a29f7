namespace Sundra.Tests;

/// <summary>
/// Real key presses into the game's window, from the X server's own test input: taps far shorter than a frame,
/// several inside one frame.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class KeyTapWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-taps-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [KeyPressFact]
    public void Twenty_instant_taps_all_count_in_order_a_held_arrow_repeats_and_escape_then_enter_quits_from_the_start_screen()
    {
        string recording = Path.Combine(_folder, "taps.replay");
        using GameProcess game = StartScreen(["--frames", "3600", "--record", recording]);

        // Each tap is down and up again within a couple of milliseconds; five land in one frame.
        Xdotool(["key", "--delay", "4", .. Enumerable.Repeat("Tab", 20)]);
        Thread.Sleep(300);
        // Held, the arrow steps on at the desktop's repeat rate.
        Xdotool("keydown", "Down");
        Thread.Sleep(1200);
        Xdotool("keyup", "Down");
        Xdotool("key", "--delay", "30", "Escape", "Return");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        ReplayFile replay = ReplayFile.Load(recording);
        string[] keys = [.. replay.Events.Where(e => e.Kind == InputEventKind.Key).Select(e => e.Key!)];
        Assert.Equal([.. Enumerable.Repeat("Tab", 20)], keys[..20]);
        Assert.InRange(keys.Count(k => k == "Down"), 5, 60);
        Assert.Equal(["Escape", "Enter"], keys[^2..]);
        Assert.Equal(keys.Length, 22 + keys.Count(k => k == "Down"));
        Assert.True(replay.EndFrame < 3600, "the run ran out its frames instead of quitting");
    }

    [KeyPressFact]
    public void A_whole_game_by_instant_taps_from_the_start_screen_to_game_over_and_back_then_a_quit_that_asks()
    {
        string trace = Path.Combine(_folder, "game.jsonl");
        using GameProcess game = StartScreen(["--frames", "6000", "--trace", trace]);

        // Play, pick the item up, carry it up into the field for a third of a second, drop it: a cut.
        PlayAndCarryUp(TimeSpan.FromMilliseconds(350));
        Tap("space");
        Thread.Sleep(2500);
        // The ring on the header's End, and Enter ends the game rather than lifting the item.
        Tap("Tab", "Return");
        Thread.Sleep(2500);
        Tap("space");
        Thread.Sleep(1500);
        // Pause and resume; pause, Quit, back from the question, Quit again and yes.
        Tap("Escape", "Escape", "Escape", "Tab", "Tab", "Return", "Escape", "Tab", "Tab", "Return", "shift+Tab", "Return");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        string[] lines = File.ReadAllLines(trace);
        string[] states = [.. lines.Where(l => l.Contains("\"event\":\"state\"", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("\"new\":\"", StringComparison.Ordinal) + 7)..].Split('"')[0])];
        Assert.Equal(["Playing", "GameOver", "Playing"], states.Where(s => s is "Playing" or "GameOver").Take(3));
        Assert.Contains(lines, l => l.Contains("\"event\":\"shoot\"", StringComparison.Ordinal) && l.Contains("\"started\":true", StringComparison.Ordinal));
        Assert.Equal("Playing", states[^1]);
    }

    [KeyPressFact]
    public void Fullscreen_while_the_keys_carry_the_item_leaves_it_where_they_put_it_not_under_the_mouse()
    {
        string trace = Path.Combine(_folder, "fullscreen.jsonl");
        using GameProcess game = StartScreen(["--frames", "600", "--trace", trace]);
        // The pointer far from the item: in the screen's corner, which the fullscreen window comes to cover.
        Xdotool("mousemove", "1270", "10");
        PlayAndCarryUp(TimeSpan.FromMilliseconds(300));

        Tap("F11");
        Thread.Sleep(1000);
        Tap("space");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        // Straight up from its home, at the middle of the field: dropped there, the item started a cut.
        string shoot = Assert.Single(File.ReadAllLines(trace), l => l.Contains("\"event\":\"shoot\"", StringComparison.Ordinal));
        Assert.Contains("\"origin\":[0,", shoot, StringComparison.Ordinal);
    }

    /// <summary>The game in a window of its own, focused, once its first scene is up (so taps land on the start screen).</summary>
    private GameProcess StartScreen(string[] args)
    {
        GameProcess game = GameProcess.Start([.. args, "--seed", "1", "--prefs", Path.Combine(_folder, "prefs.json")]);
        Xdotool("windowfocus", "--sync", X11Tools.GameWindow(game));
        Thread.Sleep(1500);
        return game;
    }

    /// <summary>Starts a game by Space, takes the item up by Space once it may, and holds Up to carry it into the field.</summary>
    private static void PlayAndCarryUp(TimeSpan held)
    {
        Tap("space");
        Thread.Sleep(1200);
        Tap("space");
        Xdotool("keydown", "Up");
        Thread.Sleep(held);
        Xdotool("keyup", "Up");
    }

    /// <summary>Keys tapped as xdotool does by default: down and up again at once, a short gap between them.</summary>
    private static void Tap(params string[] keys) => Xdotool(["key", "--delay", "60", .. keys]);

    private static string Xdotool(params string[] args) => X11Tools.Run("xdotool", args);
}
