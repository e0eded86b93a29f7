using System.Globalization;

namespace Sundra.Replays;

/// <summary>
/// "Save replay": a copy of a game's replay in the player's documents folder, to send to someone who plays or
/// proves it with <c>--replay</c> or <c>--verify</c>. The name has the day and the score and never replaces a file.
/// </summary>
public static class ReplayShare
{
    /// <summary>$XDG_DOCUMENTS_DIR/Sundra (else ~/Documents/Sundra); the documents folder's Sundra on Windows and macOS.</summary>
    public static string Folder() =>
        Folder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Folder(Func<string, string?> environment, string home)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments), "Sundra");
        string? documents = environment("XDG_DOCUMENTS_DIR");
        string root = !string.IsNullOrEmpty(documents) && Path.IsPathRooted(documents) ? documents : Path.Combine(home, "Documents");
        return Path.Combine(root, "Sundra");
    }

    /// <summary>The name for a game of <paramref name="score"/> saved on <paramref name="day"/>; <paramref name="clash"/> counts names found taken.</summary>
    public static string Name(DateOnly day, int score, int clash)
    {
        string name = string.Create(CultureInfo.InvariantCulture, $"Sundra {day:yyyy-MM-dd} score {score}");
        return clash == 0 ? name + ".jsonl" : string.Create(CultureInfo.InvariantCulture, $"{name} ({clash + 1}).jsonl");
    }

    /// <summary>Writes the replay as a new file in <paramref name="folder"/> (made when missing); the path written.</summary>
    /// <exception cref="IOException">The folder cannot be made or written, or no name was free.</exception>
    public static string Save(string folder, byte[] replay, DateOnly day, int score)
    {
        Directory.CreateDirectory(folder);
        for (int clash = 0; clash < 1000; clash++)
        {
            string path = Path.Combine(folder, Name(day, score, clash));
            if (SafeFile.TryWriteNew(path, replay))
                return path;
        }
        throw new IOException($"no free name in {folder}");
    }

    /// <summary>A path as the screen shows it: the home folder as ~.</summary>
    public static string Shown(string path, string home) =>
        home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
}
