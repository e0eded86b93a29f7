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
        if (sink < 0)
        {
            Close(saved);
            return new QuietStderr(-1);
        }
        Dup2(sink, StderrFd);
        Close(sink);
        return new QuietStderr(saved);
    }

    public void Dispose()
    {
        if (_saved < 0)
            return;
        Dup2(_saved, StderrFd);
        Close(_saved);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
