namespace Sundra.Engine.Core;

/// <summary>
/// Outputs that stopped part-way (a full disk, a folder gone): each is told once, the game goes on, and
/// the run's exit code says that something it was asked to write is missing.
/// </summary>
public static class LostOutputs
{
    /// <summary>The exit code of a run that ended normally but lost an output.</summary>
    public const int ExitCode = 3;

    private static int _count;

    static LostOutputs() => ClassState.OnReset(() => Volatile.Write(ref _count, 0));

    public static bool Any => Volatile.Read(ref _count) > 0;

    /// <summary>Counts the loss and tells it on the log.</summary>
    public static void Report(string option, string path, Exception error)
    {
        MarkLost();
        Log.Write($"{option}: writing '{path}' failed ({error.Message}); that output ends here, the game goes on");
    }

    /// <summary>Counts a loss already told.</summary>
    public static void MarkLost() => Interlocked.Increment(ref _count);

    /// <summary>The run's exit code: a normal end that lost an output says so.</summary>
    public static int ExitCodeFor(int code) => code == 0 && Any ? ExitCode : code;
}
