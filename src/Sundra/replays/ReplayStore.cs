using System.Globalization;

namespace Sundra.Replays;

/// <summary>
/// The game's data folder and the replays in it: <c>replays/last.jsonl</c> (the last game), <c>replays/best.jsonl</c>
/// (the last new best) and one file per game in the best-score table, named by the table's entry. Every file is
/// written whole through a temporary file and a rename (<see cref="SafeFile"/>), never through a link and never
/// over anything but a regular file; a table's file that no entry names any more is removed, so the folder holds at
/// most the table's ten and the two above (and, for a moment, another game's newest). A replay that cannot be
/// written is told in one line, once a run (the next ones would fail for the same reason), and the game goes on.
/// </summary>
public sealed class ReplayStore
{
    public const string Folder = "replays";
    public const string LastName = "last.jsonl";
    public const string BestName = "best.jsonl";
    private const string GamePrefix = "game-";
    // Another game's file may be on disk a moment before its table entry: files younger than this stay.
    private static readonly TimeSpan KeepNew = TimeSpan.FromMinutes(2);

    private readonly Action<string> _report;
    private bool _failureTold;

    public ReplayStore(string dataFolder, Action<string>? report = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        _report = report ?? Log.Write;
    }

    public string DataFolder { get; }

    public string ReplaysFolder => Path.Combine(DataFolder, Folder);

    /// <summary>$XDG_DATA_HOME/sundra, else ~/.local/share/sundra; the local application data folder on Windows, Application Support on macOS.</summary>
    public static string DefaultFolder() =>
        DefaultFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string DefaultFolder(Func<string, string?> environment, string home)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Sundra");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Sundra");
        string? data = environment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string root = !string.IsNullOrEmpty(data) && Path.IsPathRooted(data) ? data : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "sundra");
    }

    /// <summary>The full path of a file the table names ("replays/game-....jsonl"), or null when the name is not one of ours.</summary>
    public string? PathOf(string named)
    {
        string name = Path.GetFileName(named);
        if (named != Folder + "/" + name || !IsOurs(name))
            return null;
        return Path.Combine(ReplaysFolder, name);
    }

    /// <summary>The file name a table entry of this game gets, relative to the data folder.</summary>
    public static string NameFor(ScoreEntry entry, DateTimeOffset when) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Folder}/{GamePrefix}{when.UtcDateTime:yyyyMMdd'T'HHmmssfff'Z'}-{(uint)entry.Seed:x8}-{entry.Score}.jsonl");

    public bool WriteLast(byte[] replay) => Write(LastName, replay);

    public bool WriteBest(byte[] replay) => Write(BestName, replay);

    /// <summary>Writes a table entry's file (<see cref="NameFor"/>); false when it could not be.</summary>
    public bool WriteEntry(string named, byte[] replay) => PathOf(named) is not null && Write(Path.GetFileName(named), replay);

    /// <summary>Removes the table's files that no entry of <paramref name="table"/> names (older ones only).</summary>
    public void Prune(IReadOnlyList<ScoreEntry> table, DateTime now)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (ScoreEntry entry in table)
            if (entry.Replay is not null)
                named.Add(Path.GetFileName(entry.Replay));
        string[] files;
        try
        {
            if (!Directory.Exists(ReplaysFolder))
                return;
            files = Directory.GetFiles(ReplaysFolder, GamePrefix + "*.jsonl");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            if (named.Contains(name) || !IsOurs(name))
                continue;
            try
            {
                // A link is removed as a link; what it points to is left alone.
                if (now - File.GetLastWriteTimeUtc(file) > KeepNew || new FileInfo(file).LinkTarget is not null)
                    File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static bool IsOurs(string name) =>
        name is LastName or BestName || (name.StartsWith(GamePrefix, StringComparison.Ordinal) && name.EndsWith(".jsonl", StringComparison.Ordinal)
            && name.AsSpan(GamePrefix.Length).IndexOfAny(['/', '\\']) < 0);

    private bool Write(string name, byte[] replay)
    {
        string path = Path.Combine(ReplaysFolder, name);
        try
        {
            if (SafeFile.KindOf(DataFolder) is FileKind.Regular or FileKind.Special)
                throw new IOException($"the data folder '{DataFolder}' is not a folder");
            Directory.CreateDirectory(ReplaysFolder);
            // A replay is the game's own file: a link in its place is not followed to whatever it names.
            if (new FileInfo(path).LinkTarget is not null)
                throw new IOException("a link stands there; it was left as it is");
            SafeFile.WriteAtomically(path, replay);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!_failureTold)
                _report($"replays: could not write {path} ({e.Message}); the game goes on without keeping its replays");
            _failureTold = true;
            return false;
        }
    }
}
