/*
 * Starts the game with DISPLAY naming an X display that no server answers, and expects exit code 1
 * and a message on stderr.
 */
namespace Sundra.Tests;

/// <summary>A window that cannot be made, seen from outside: the window library would take the process down with it.</summary>
public sealed class WindowFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-nowindow-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_display_that_does_not_answer_ends_the_run_with_exit_1_and_a_line_not_a_crash()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // An X server for display N normally has a socket named XN and a lock file .XN-lock, so
        // the first number with neither is taken as unused.
        int number = 12345;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
            number++;
        using var game = GameProcess.Start(["--frames", "1", "--prefs", Path.Combine(_folder, "prefs.json")],
            environment: new Dictionary<string, string> { ["DISPLAY"] = $":{number}" });

        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("no window could be opened on this display", game.Stderr, StringComparison.Ordinal);
    }
}
