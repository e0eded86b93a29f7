namespace Sundra.Tests;

/// <summary>
/// A test of what a file's mode shuts out: as root (who may read anything) the game runs as the user nobody, which
/// needs the built game readable by every user; the test says so when it is not (a checkout under /root).
/// </summary>
public sealed class OtherUserFactAttribute : FactAttribute
{
    public OtherUserFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "file modes are a Unix matter";
        else if (Environment.UserName == "root" && !EveryoneMayRead(Path.Combine(AppContext.BaseDirectory, "Sundra.dll")))
            Skip = "the built game is not readable by other users here, so it cannot run as nobody";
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
