/*
 * Checks what happens when an output can no longer be written: the loss is told once, the game
 * plays on and the exit code reports it. FullDisk mounts a tiny tmpfs to run out of room, and
 * FullDiskFact skips its test where a trial mount fails. The other tests use /dev/full, or a child
 * process with stderr closed.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Sundra.Tests;

/// <summary>A test that needs a small full disk: a tmpfs of a few kilobytes, where the system lets the tests mount one.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!FullDisk.CanMount)
            Skipping.Skip(this, "cannot mount a small tmpfs here (needs root and mount rights) to fill a disk", test, file);
    }
}

internal sealed class FullDisk : IDisposable
{
    /// <summary>
    /// Tries a real mount once and keeps the answer for later calls. The disk is disposed, and so
    /// unmounted, before the finally block removes the folder, which could not be deleted while
    /// mounted.
    /// </summary>
    private static readonly Lazy<bool> Mountable = new(() =>
    {
        string probe = Directory.CreateTempSubdirectory("sundra-mount-").FullName;
        try
        {
            using var disk = new FullDisk(probe, 4096);
            return disk._mounted;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    private readonly bool _mounted;

    public FullDisk(string folder, int bytes)
    {
        Folder = folder;
        _mounted = Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", folder) == 0;
    }

    /// <summary>
    /// The system is checked first, so no mount is tried outside Linux.
    /// </summary>
    public static bool CanMount => OperatingSystem.IsLinux() && Mountable.Value;

    public string Folder { get; }

    public void Dispose()
    {
        if (!_mounted)
            return;
        // A disk with a file still open on it (the log the game keeps until its state is reset) will not unmount.
        ClassState.ResetAll();
        Run("umount", Folder);
    }

    /// <summary>
    /// Returns the command's exit code, or -1 when it cannot be started, so a missing mount program
    /// counts as a failed mount.
    /// </summary>
    private static int Run(string command, params string[] args)
    {
        try
        {
            using Process p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}

/// <summary>
/// These tests run the game inside the test process and touch its static state, so they share a
/// collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class LostOutputTests : IDisposable
{
    private readonly ProgramSandbox _run = new("lost");

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_trace_on_a_full_device_is_told_once_and_writing_goes_on_without_it()
    {
        using var capture = new LogCapture();
        // Opening /dev/full succeeds but every write to it fails for lack of space, so the failure
        // comes while the lines are being written.
        var writer = new TraceWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), ownsStream: true);

        for (int i = 0; i < 10_000; i++)
        {
            writer.BeginEvent(i, i / 60f, "tick"u8);
            writer.EndLine();
        }
        writer.Flush();
        writer.Dispose();

        Assert.True(writer.HasFailed);
        Assert.Contains("--trace", Assert.Single(capture.Lines), StringComparison.Ordinal);
        Assert.True(LostOutputs.Any);
    }

    [FullDiskFact]
    public void Outputs_on_a_disk_that_fills_up_end_with_one_message_each_the_games_are_played_and_the_exit_code_says_so()
    {
        string full = _run.PathOf("full");
        Directory.CreateDirectory(full);
        // Disposed when the method ends, before the class's Dispose clears the sandbox, so the
        // folder is no longer a mount point by then.
        using var disk = new FullDisk(full, 32 * 1024);
        string[] outputs = ["--trace", "--record", "--stats", "--log"];

        int code = Program.Run(["--headless", "--autoplay", "--games", "2", "--seed", "3", "--frames", "2000000",
            "--trace", Path.Combine(full, "t.jsonl"), "--record", Path.Combine(full, "r.replay"),
            "--stats", Path.Combine(full, "s.json"), "--log", Path.Combine(full, "l.log")], out GameEngine? engine);

        Assert.Equal(LostOutputs.ExitCode, code);
        // Which outputs the full disk catches depends on their order (a failed trace is cut back and frees
        // room); each one caught is told once, on one line, and the trace is always caught.
        string[] lines = _run.Err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The text before the first colon names the output, such as --trace, so the messages
        // reduce to a list of options.
        string[] told = lines.Select(l => l[..l.IndexOf(':')]).ToArray();
        Assert.All(lines, l => Assert.Contains(": writing '" + full, l, StringComparison.Ordinal));
        Assert.Subset(outputs.ToHashSet(), told.ToHashSet());
        // Equal to its own distinct list only when no option is told twice.
        Assert.Equal(told.Distinct(), told);
        Assert.Contains("--trace", told);
        Assert.True(engine!.IsQuitRequested, "the two games were not played to the end");
        // What reached the disk is whole lines.
        foreach (string line in File.ReadAllLines(Path.Combine(full, "t.jsonl")))
            JsonDocument.Parse(line).Dispose();
        // No temporary file may be left behind by an output that failed midway.
        Assert.Empty(Directory.GetFiles(full, ".*.tmp"));
    }

    [Fact]
    public void With_stderr_closed_the_game_runs_and_its_warnings_still_reach_the_log_file()
    {
        // Broken preferences provoke a warning, which has only the log file to go to once stderr
        // is closed.
        File.WriteAllText(_run.PathOf("prefs.json"), "not json");
        using var game = GameProcess.Start(["--headless", "--frames", "30", "--prefs", _run.PathOf("prefs.json"),
            "--log", _run.PathOf("game.log"), "--trace", _run.PathOf("trace.jsonl")], closeStderr: true);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("moved aside", File.ReadAllText(_run.PathOf("game.log")), StringComparison.Ordinal);
        foreach (string line in File.ReadAllLines(_run.PathOf("trace.jsonl")))
            JsonDocument.Parse(line).Dispose();
    }
}
