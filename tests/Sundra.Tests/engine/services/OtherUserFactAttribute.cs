using System.Runtime.CompilerServices;

namespace Sundra.Tests;

/// <summary>
/// A test of what a file's mode shuts out: as root (who may read anything) the game runs as the user nobody, which
/// needs the built game readable by every user; the test says so when it is not (a checkout under /root).
/// </summary>
public sealed class OtherUserFactAttribute : FactAttribute
{
    public OtherUserFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (OperatingSystem.IsWindows())
            Skipping.Skip(this, "file modes are a Unix matter", test, file);
        else if (Environment.UserName == "root" && !EveryoneMayRead(Path.Combine(AppContext.BaseDirectory, "Sundra.dll")))
            Skipping.Skip(this, "the built game is not readable by other users here, so it cannot run as nobody", test, file);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool EveryoneMayRead(string file)
    {
        if ((File.GetUnixFileMode(file) & UnixFileMode.OtherRead) == 0)
            return false;
        for (string? folder = Path.GetDirectoryName(file); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if ((File.GetUnixFileMode(folder) & UnixFileMode.OtherExecute) == 0)
                return false;
        }
        return true;
    }
}
