using System.Globalization;
using Raylib_cs;

namespace Sundra.Engine.Hosts;

/// <summary>
/// F12's screenshots: the game's own picture, in the player's pictures folder under a name that never replaces
/// anything. The drawing library has a capture of its own on F12 that writes into the folder current when the
/// window opened, from number 000 each run, through any link planted there; it cannot be switched off, so its
/// folder is pointed at a private one the game makes and removes.
/// </summary>
internal sealed class Screenshots : IDisposable
{
    private readonly string _captureFolder;

    private Screenshots(string captureFolder) => _captureFolder = captureFolder;

    /// <summary>$XDG_PICTURES_DIR/Sundra, or ~/Pictures/Sundra when that is unset or not an absolute path.</summary>
    public static string Folder(Func<string, string?> environment, string home)
    {
        string? pictures = environment("XDG_PICTURES_DIR");
        string root = !string.IsNullOrEmpty(pictures) && Path.IsPathRooted(pictures) ? pictures : Path.Combine(home, "Pictures");
        return Path.Combine(root, "Sundra");
    }

    public static string Folder() =>
        Folder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The name for a screenshot taken at <paramref name="time"/>; <paramref name="clash"/> counts names found taken.</summary>
    public static string Name(DateTime time, int clash)
    {
        string stamp = time.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        return clash == 0 ? $"Sundra {stamp}.png" : $"Sundra {stamp} ({(clash + 1).ToString(CultureInfo.InvariantCulture)}).png";
    }

    /// <summary>
    /// Writes <paramref name="png"/> as a new file in <paramref name="folder"/> (made when missing), named by the
    /// time with a counter on a clash; the path written, or null when no name was free.
    /// </summary>
    public static string? SaveNew(string folder, DateTime time, ReadOnlySpan<byte> png)
    {
        Directory.CreateDirectory(folder);
        for (int clash = 0; clash < 1000; clash++)
        {
            string path = Path.Combine(folder, Name(time, clash));
            if (SafeFile.TryWriteNew(path, png))
                return path;
        }
        return null;
    }

    /// <summary>
    /// Points the library's own capture at a new private folder: called once the window is open, while no other
    /// thread reads or writes a file by a relative path (the working folder changes for a moment).
    /// </summary>
    public static unsafe Screenshots TakeOverLibraryCapture()
    {
        ClearAfterGoneRuns();
        string folder = Directory.CreateTempSubdirectory($"{CapturePrefix}{Environment.ProcessId}-").FullName;
        string current = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(folder);
        try
        {
            // The library keeps its capture folder in the buffer this fills: asked here, it now names ours.
            _ = Raylib.GetWorkingDirectory();
        }
        finally
        {
            Directory.SetCurrentDirectory(current);
        }
        return new Screenshots(folder);
    }

    private const string CapturePrefix = "sundra-capture-";

    // A run killed outright leaves its capture folder behind; one whose process is gone is nobody's.
    internal static void ClearAfterGoneRuns()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            foreach (string folder in Directory.GetDirectories(Path.GetTempPath(), CapturePrefix + "*-*"))
            {
                string rest = Path.GetFileName(folder)[CapturePrefix.Length..];
                int dash = rest.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                    && pid != Environment.ProcessId && !Directory.Exists($"/proc/{pid}") && new DirectoryInfo(folder).LinkTarget is null)
                    new Screenshots(folder).Dispose();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Deletes whatever the library's capture wrote.</summary>
    public void Empty()
    {
        try
        {
            foreach (string file in Directory.GetFileSystemEntries(_captureFolder))
                File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the next screenshot and at exit.
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_captureFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
