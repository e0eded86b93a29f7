using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sundra.Engine.Services;

/// <summary>
/// Preferences in one JSON object file. Every change is written at once and atomically (see
/// <see cref="SafeFile.WriteAtomically(string, Action{Stream})"/>), so a kill at any moment leaves the old or
/// the new file. Two games may run at once on one file: each save takes a lock beside the file, reads what
/// is there, lays this store's unsaved changes over it (a value kept with <see cref="RaiseInt"/> takes the
/// larger of the two) and writes the result, so neither loses the other's best score. A file that cannot be
/// read is moved aside, reported once, and the game goes on with defaults; a value that cannot be read as
/// what the game asks for is reported once, the file copied aside and the value dropped. Values of kinds
/// this version does not use are kept and written back as they were. A path that is a folder or a device
/// is refused (<see cref="PreferencesFileException"/>); a link is written through to the file it points to.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private const string LockSuffix = ".lock";
    // An earlier version saved through this fixed name; one left by a killed save is cleared away.
    private const string OldTempSuffix = ".tmp";
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly Action<string> _report;
    private readonly Dictionary<string, Unsaved> _unsaved = new(StringComparer.Ordinal);
    private readonly HashSet<string> _badValuesReported = new(StringComparer.Ordinal);
    private JsonObject _values;
    private bool _canWrite = true;
    private bool _writeFailureReported;

    /// <param name="report">Where problems are told (default: the log, which goes to stderr).</param>
    /// <exception cref="PreferencesFileException">The path is a folder, a device or some other non-file.</exception>
    public FilePreferences(string path, Action<string>? report = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _report = report ?? Log.Write;
        string? problem = KindProblem(Path);
        if (problem is not null)
            throw new PreferencesFileException($"preferences: '{Path}' {problem}; it was left as it is (give --prefs a file)");
        _values = Load();
    }

    public string Path { get; }

    /// <summary>$XDG_CONFIG_HOME/sundra/prefs.json, or ~/.config/sundra/prefs.json when that is unset.</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string DefaultPath(Func<string, string?> environment, string home)
    {
        string? config = environment("XDG_CONFIG_HOME");
        // A relative XDG_CONFIG_HOME is invalid and must be ignored.
        string root = !string.IsNullOrEmpty(config) && System.IO.Path.IsPathRooted(config)
            ? config
            : System.IO.Path.Combine(home, ".config");
        return System.IO.Path.Combine(root, "sundra", "prefs.json");
    }

    /// <summary>Why the game may not keep its preferences at <paramref name="path"/>, or null.</summary>
    public static string? KindProblem(string path) => SafeFile.KindOf(path) switch
    {
        FileKind.Folder => "is a folder",
        FileKind.Special => "is not a regular file (a device, a pipe or a socket)",
        _ => null,
    };

    public int GetInt(string key, int fallback)
    {
        lock (_gate)
        {
            JsonNode? node = _values[key];
            if (node is null)
                return fallback;
            if (TryReadInt(node, out int value))
                return value;
            SetAsideBadValue(key, node, "a whole number");
            return fallback;
        }
    }

    public void SetInt(string key, int value) => Store(key, JsonValue.Create(value), keepLarger: false);

    /// <summary>Keeps the larger of the value stored and <paramref name="value"/>, here and in the file.</summary>
    public void RaiseInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values[key] is JsonNode node && TryReadInt(node, out int stored) && stored >= value)
                return;
            Store(key, JsonValue.Create(value), keepLarger: true);
        }
    }

    public string GetString(string key, string fallback)
    {
        lock (_gate)
        {
            JsonNode? node = _values[key];
            if (node is null)
                return fallback;
            if (node is JsonValue v && v.TryGetValue(out string? s))
                return s;
            SetAsideBadValue(key, node, "a string");
            return fallback;
        }
    }

    public void SetString(string key, string value) => Store(key, JsonValue.Create(value), keepLarger: false);

    public JsonNode? GetJson(string key)
    {
        lock (_gate)
            return _values[key]?.DeepClone();
    }

    /// <summary>Applies <paramref name="merge"/> here at once, and again to what is on disk when it saves.</summary>
    public void Merge(string key, Func<JsonNode?, JsonNode?> merge)
    {
        lock (_gate)
        {
            JsonNode? merged = merge(_values[key]?.DeepClone());
            if (merged is null)
                _values.Remove(key);
            else
                _values[key] = merged;
            // A merge over a change not saved yet keeps both: after a merge, the two in turn; after a plain value,
            // the merged result is the value now.
            _unsaved.TryGetValue(key, out Unsaved before);
            _unsaved[key] = before switch
            {
                { Merge: Func<JsonNode?, JsonNode?> first } => new Unsaved(null, false, null, x => merge(first(x))),
                { Value: not null } when merged is not null => new Unsaved(merged, false, null),
                { Value: not null } => new Unsaved(null, false, null, static _ => null),
                _ => new Unsaved(null, false, null, merge),
            };
            Save();
        }
    }

    /// <summary>A number that is plainly a whole one (12, 12.0, "12") reads as one; anything else does not.</summary>
    internal static bool TryReadInt(JsonNode node, out int value)
    {
        value = 0;
        if (node is not JsonValue v)
            return false;
        if (v.TryGetValue(out value))
            return true;
        using JsonDocument document = JsonDocument.Parse(v.ToJsonString());
        JsonElement e = document.RootElement;
        double number;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                if (e.TryGetInt32(out value))
                    return true;
                if (!e.TryGetDouble(out number))
                    return false;
                break;
            case JsonValueKind.String:
                if (!double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number))
                    return false;
                break;
            default:
                return false;
        }
        if (number != Math.Floor(number) || number < int.MinValue || number > int.MaxValue)
            return false;
        value = (int)number;
        return true;
    }

    private void Store(string key, JsonNode value, bool keepLarger)
    {
        lock (_gate)
        {
            _values[key] = value;
            _unsaved[key] = new Unsaved(value, keepLarger, Removed: null);
            Save();
        }
    }

    private JsonObject Load()
    {
        if (SafeFile.KindOf(Path) == FileKind.Absent)
            return new JsonObject();
        JsonObject? values = Read(out string? problem);
        if (values is not null)
            return values;
        MoveAside(problem!);
        return new JsonObject();
    }

    /// <summary>The file's values, or null with the reason it cannot be used.</summary>
    private JsonObject? Read(out string? problem)
    {
        problem = null;
        try
        {
            ReadOnlySpan<byte> bytes = SafeFile.ReadAllBytes(Path);
            // A byte-order mark is text an editor added, not a fault.
            if (bytes.StartsWith("\uFEFF"u8))
                bytes = bytes[3..];
            using JsonDocument document = JsonDocument.Parse(bytes.ToArray());
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return (JsonObject)ToNode(document.RootElement)!;
            problem = "it does not hold a JSON object";
        }
        catch (FileNotFoundException)
        {
            return new JsonObject();
        }
        catch (DirectoryNotFoundException)
        {
            return new JsonObject();
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
        }
        catch (FileTooLargeException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read (" + e.Message + ")";
        }
        return null;
    }

    // A key given twice takes its last value, at any depth, as most readers of JSON do.
    private static JsonNode? ToNode(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (JsonProperty p in element.EnumerateObject())
                    obj[p.Name] = ToNode(p.Value);
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (JsonElement item in element.EnumerateArray())
                    array.Add(ToNode(item));
                return array;
            default:
                return JsonValue.Create(element.Clone());
        }
    }

    private void MoveAside(string problem)
    {
        string target = SafeFile.Target(Path);
        string aside = AsideName(target);
        try
        {
            File.Move(target, aside);
            _report($"preferences: {Path} was moved aside to {aside} because {problem}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing would destroy what is there; keep it and keep changes in memory only.
            _canWrite = false;
            _report($"preferences: {Path} is unusable because {problem}, and could not be moved aside ({e.Message}); starting from defaults, changes will not be saved");
        }
    }

    // The file stays where it is (its other values are good) until the next save leaves the bad one out.
    private void SetAsideBadValue(string key, JsonNode node, string expected)
    {
        _values.Remove(key);
        _unsaved[key] = new Unsaved(null, KeepLarger: false, Removed: node.DeepClone());
        if (!_badValuesReported.Add(key))
            return;
        string shown = node.ToJsonString();
        if (shown.Length > 60)
            shown = shown[..60] + "...";
        string target = SafeFile.Target(Path);
        string aside = AsideName(target);
        string kept;
        try
        {
            File.Copy(target, aside, overwrite: false);
            kept = $"the file was copied to {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"the file could not be copied aside ({e.Message})";
        }
        _report($"preferences: \"{key}\" in {Path} is {shown}, not {expected}; {kept}, and the game goes on without it");
    }

    private static string AsideName(string target)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{target}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = $"{target}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        return aside;
    }

    private void Save()
    {
        if (!_canWrite)
            return;
        string target = SafeFile.Target(Path);
        try
        {
            if (File.Exists(target) && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(target) & UnixFileMode.UserWrite) == 0)
                throw new IOException("the file is read-only");
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            using (TakeLock(target))
            {
                ClearLeftovers(target);
                JsonObject merged = Read(out string? problem) ?? MovedAsideForSave(problem!);
                foreach ((string key, Unsaved change) in _unsaved)
                    Apply(merged, key, change);
                byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(merged, PreferencesJson.Default.JsonObject);
                SafeFile.WriteAtomically(target, bytes);
                _values = merged;
                _unsaved.Clear();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureReported)
                return;
            _writeFailureReported = true;
            _report($"preferences: could not save {Path} ({e.Message}); changes stay in memory");
        }
    }

    private JsonObject MovedAsideForSave(string problem)
    {
        MoveAside(problem);
        if (!_canWrite)
            throw new IOException($"the file on disk is unusable: {problem}");
        return new JsonObject();
    }

    private static void Apply(JsonObject onDisk, string key, Unsaved change)
    {
        JsonNode? there = onDisk[key];
        if (change.Merge is not null)
        {
            JsonNode? merged = change.Merge(there?.DeepClone());
            if (merged is null)
                onDisk.Remove(key);
            else
                onDisk[key] = merged;
            return;
        }
        if (change.Value is null)
        {
            // Dropped because it could not be read; a good value written meanwhile by another game stays.
            if (there is not null && JsonNode.DeepEquals(there, change.Removed))
                onDisk.Remove(key);
            return;
        }
        if (change.KeepLarger && there is not null && TryReadInt(there, out int theirs)
            && TryReadInt(change.Value, out int ours) && theirs >= ours)
        {
            onDisk[key] = JsonValue.Create(theirs);
            return;
        }
        onDisk[key] = change.Value.DeepClone();
    }

    // The lock file is only ever locked, never read or written; a link planted in its place is refused.
    private static FileStream TakeLock(string target)
    {
        string lockPath = target + LockSuffix;
        if (new FileInfo(lockPath).LinkTarget is not null || SafeFile.KindOf(lockPath) is FileKind.Folder or FileKind.Special)
            throw new IOException($"'{lockPath}' is not a plain lock file");
        DateTime giveUp = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < giveUp && File.Exists(lockPath))
            {
                Thread.Sleep(5);
            }
        }
    }

    // Every save writes its temporary file under the lock: one found while holding it was left by a killed save.
    private static void ClearLeftovers(string target)
    {
        string folder = System.IO.Path.GetDirectoryName(target)!;
        string name = System.IO.Path.GetFileName(target);
        var leftovers = new List<string>(Directory.GetFiles(folder, $".{name}.*.tmp")) { target + OldTempSuffix };
        foreach (string leftover in leftovers)
        {
            try
            {
                // Deleting a link removes the link, never what it points to.
                if (File.Exists(leftover) || new FileInfo(leftover).LinkTarget is not null)
                    File.Delete(leftover);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// A change not yet on disk: a value (kept larger of the two, for a best score), a bad value to drop, or a
    /// merge to run on what the disk holds.
    /// </summary>
    private readonly record struct Unsaved(JsonNode? Value, bool KeepLarger, JsonNode? Removed, Func<JsonNode?, JsonNode?>? Merge = null);
}
