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

    [XdotoolFact]
    public void Twenty_instant_taps_all_count_in_order_and_escape_then_enter_quits_from_the_start_screen()
    {
        string recording = Path.Combine(_folder, "taps.replay");
        using var game = GameProcess.Start(["--frames", "3600", "--seed", "1", "--record", recording, "--prefs", Path.Combine(_folder, "prefs.json")]);
        string window = X11Tools.GameWindow(game);
        Xdotool("windowfocus", "--sync", window);
        // Let the first scene come up, so the taps land on the start screen.
        Thread.Sleep(1500);

        // Each tap is down and up again within a couple of milliseconds; five land in one frame.
        Xdotool(["key", "--delay", "4", .. Enumerable.Repeat("Tab", 20)]);
        Thread.Sleep(300);
        Xdotool("key", "--delay", "30", "Escape", "Return");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        ReplayFile replay = ReplayFile.Load(recording);
        string[] keys = [.. replay.Events.Where(e => e.Kind == InputEventKind.Key).Select(e => e.Key!)];
        Assert.Equal([.. Enumerable.Repeat("Tab", 20), "Escape", "Enter"], keys);
        Assert.True(replay.EndFrame < 3600, "the run ran out its frames instead of quitting");
    }

    private static string Xdotool(params string[] args) => X11Tools.Run("xdotool", args);
}
