using System.Runtime.InteropServices;

namespace Sundra.Engine.Audio;

/// <summary>
/// Points the process's standard error at /dev/null until disposed, for native code that writes there directly.
/// Does nothing where that cannot be done; whatever else writes to stderr meanwhile is lost, so keep it short.
/// </summary>
internal readonly partial struct QuietStderr : IDisposable
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    private readonly int _saved;

    private QuietStderr(int saved) => _saved = saved;

    public static QuietStderr Begin()
    {
        if (!OperatingSystem.IsLinux())
            return new QuietStderr(-1);
        Console.Error.Flush();
        int saved = Dup(StderrFd);
        if (saved < 0)
            return new QuietStderr(-1);
        int sink = Open("/dev/null", WriteOnly);
        bool quiet = sink >= 0 && Redirect(sink, StderrFd);
        // A close that fails leaves nothing to undo: the descriptor is gone either way.
        if (sink >= 0)
            _ = Close(sink);
        if (quiet)
            return new QuietStderr(saved);
        _ = Close(saved);
        return new QuietStderr(-1);
    }

    public void Dispose()
    {
        if (_saved < 0)
            return;
        // Should stderr not come back, the saved copy stays open: closing it would lose the real stderr for good.
        if (Redirect(_saved, StderrFd))
            _ = Close(_saved);
    }

    // dup2 is tried again when a signal interrupts it.
    private static bool Redirect(int from, int to)
    {
        const int Interrupted = 4;
        for (int tries = 0; tries < 8; tries++)
        {
            if (Dup2(from, to) >= 0)
                return true;
            if (Marshal.GetLastPInvokeError() != Interrupted)
                return false;
        }
        return false;
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
