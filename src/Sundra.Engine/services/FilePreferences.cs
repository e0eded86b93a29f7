using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Sundra.Engine.Services;

/// <summary>
/// Preferences in one JSON object file. A change is seen at once in memory and written soon after by a saver
/// thread of the store's own, so no frame ever waits for the disk or for another process: saves run in the
/// order of the changes, a later value of a key wins, and <see cref="Flush"/> (at exit, on a stop signal)
/// writes what is left. Each save is atomic (see <see cref="SafeFile.WriteAtomically(string, Action{Stream})"/>),
/// so a kill at any moment leaves the old or the new file. Two games may run at once on one file: each save
/// takes a lock beside the file (waiting a bounded time, else trying again later), reads what is there, lays
/// this store's unsaved changes over it (each a <see cref="PreferenceMerge"/>: a value kept with
/// <see cref="RaiseInt"/> takes the larger of the two) and writes the result, so neither loses the other's best
/// score. A file that is not JSON is moved aside, reported once, and the game goes on with defaults; one that
/// may not be read (its permissions) is left alone and nothing is saved; a value that cannot be read as what
/// the game asks for is reported, the file copied aside once and the value dropped. Values of kinds this
/// version does not use are kept and written back as they were. A path that is a folder or a device is
/// refused (<see cref="PreferencesFileException"/>); a link is written through to the file it points to.
/// </summary>
public sealed class FilePreferences : IPreferences, IDisposable
{
    /// <summary>How many copies of unusable files are kept beside the preferences; older ones go.</summary>
    public const int AsideCopiesKept = 3;

    private const string LockSuffix = ".lock";
    private static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(2);
    private const string AsideInfix = ".corrupt-";
    // An earlier version saved through this fixed name; one left by a killed save is cleared away.
    private const string OldTempSuffix = ".tmp";

    private readonly object _gate = new();
    private readonly Action<string> _report;
    private readonly List<Change> _pending = new();
    private readonly HashSet<string> _badValuesReported = new(StringComparer.Ordinal);
    private readonly List<BadValue> _badValues = new();
    private JsonObject _values;
    private bool _canWrite = true;
    private bool _writeFailureReported;
    private Thread? _saver;
    private long _changes;
    // Every change up to this one has had its save tried (saved, or failed and told).
    private long _tried;
    private long _retryAt;
    private int _flushing;
    private bool _stopping;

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

    /// <summary>How long one save waits for another process's lock before it tries again later.</summary>
    public TimeSpan LockWait { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>How long after a save that found the file locked the next one is tried.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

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
    public static string? KindProblem(string path)
    {
        try
        {
            return SafeFile.KindOf(path) switch
            {
                FileKind.Folder => "is a folder",
                FileKind.Special => "is not a regular file (a device, a pipe or a socket)",
                _ => null,
            };
        }
        catch (IOException e)
        {
            return "cannot be used: " + e.Message;
        }
    }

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

    public void SetInt(string key, int value) => Store(key, Replace(JsonValue.Create(value)), replaces: true);

    /// <summary>Keeps the larger of the value stored and <paramref name="value"/>, here and in the file.</summary>
    public void RaiseInt(string key, int value)
    {
        lock (_gate)
        {
            // Already as high here, so as high in the file once the saves are done.
            if (_values[key] is JsonNode node && TryReadInt(node, out int stored) && stored >= value)
                return;
            Store(key, Larger(value), replaces: false);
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

    public void SetString(string key, string value) => Store(key, Replace(JsonValue.Create(value)), replaces: true);

    public JsonNode? GetJson(string key)
    {
        lock (_gate)
            return _values[key]?.DeepClone();
    }

    public TResult ReadJson<TResult>(string key, Func<JsonNode?, TResult> read)
    {
        lock (_gate)
            return read(_values[key]);
    }

    public void Update(string key, PreferenceMerge merge) => Store(key, merge, replaces: false);

    /// <summary>
    /// Writes every change made so far, waiting at most <paramref name="timeout"/>; true when each one was
    /// tried (saved, or failed and told), false when the file stayed locked by another process all along.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long giveUp = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            long target = _changes;
            _flushing++;
            Monitor.PulseAll(_gate);
            try
            {
                while (_tried < target)
                {
                    long left = giveUp - Stopwatch.GetTimestamp();
                    if (left <= 0 || _saver is null)
                        return false;
                    Monitor.Wait(_gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
                }
                return true;
            }
            finally
            {
                _flushing--;
            }
        }
    }

    /// <summary>Flushes (see <see cref="Flush"/>), tells what could not be saved, and stops the saver.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(0.5));

    /// <summary>As <see cref="Dispose"/>, waiting at most <paramref name="timeout"/> for the last save.</summary>
    public void Close(TimeSpan timeout)
    {
        bool saved = Flush(timeout);
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
            if (!saved && _pending.Count > 0)
                _report($"preferences: {Path} stayed locked by another process ({Path}{LockSuffix}); the last changes were not saved");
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

    /// <summary>Sets <paramref name="key"/> of <paramref name="values"/> to <paramref name="value"/>; null removes it.</summary>
    internal static void Put(JsonObject values, string key, JsonNode? value)
    {
        values.Remove(key);
        if (value is null)
            return;
        values[key] = value.Parent is null ? value : value.DeepClone();
    }

    private static PreferenceMerge Replace(JsonNode value) => _ => value.DeepClone();

    private static PreferenceMerge Larger(int value) => stored =>
        stored is not null && TryReadInt(stored, out int theirs) && theirs >= value ? JsonValue.Create(theirs) : JsonValue.Create(value);

    private void Store(string key, PreferenceMerge merge, bool replaces)
    {
        lock (_gate)
        {
            Put(_values, key, merge(_values[key]));
            // A plain value makes the earlier changes of its key moot; merges are kept in order.
            if (replaces)
                _pending.RemoveAll(c => c.Key == key);
            _pending.Add(new Change(++_changes, key, merge));
            if (!_canWrite)
            {
                _tried = _changes;
                return;
            }
            _saver ??= StartSaver();
            Monitor.PulseAll(_gate);
        }
    }

    private Thread StartSaver()
    {
        var saver = new Thread(SaveLoop) { IsBackground = true, Name = "preferences saver" };
        saver.Start();
        return saver;
    }

    private void SaveLoop()
    {
        while (true)
        {
            Change[] batch;
            lock (_gate)
            {
                while (!_stopping && !Due())
                {
                    long wait = _retryAt - Stopwatch.GetTimestamp();
                    if (_tried < _changes && wait > 0)
                    {
                        Monitor.Wait(_gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    }
                    else if (!Monitor.Wait(_gate, IdleExit) && _tried >= _changes)
                    {
                        // Nothing to do for a while: the next change starts a saver again.
                        _saver = null;
                        return;
                    }
                }
                if (_stopping)
                    return;
                batch = _pending.ToArray();
            }
            long upTo = batch.Length > 0 ? batch[^1].Number : 0;
            Outcome outcome = SaveOnce(batch);
            lock (_gate)
            {
                switch (outcome.Kind)
                {
                    case OutcomeKind.Saved:
                        _pending.RemoveAll(c => c.Number <= upTo);
                        // What the file now holds, with the changes made during the save laid over it.
                        foreach (Change later in _pending)
                            Put(outcome.Values!, later.Key, later.Merge(outcome.Values![later.Key]));
                        _values = outcome.Values!;
                        _tried = Math.Max(_tried, upTo);
                        _retryAt = 0;
                        break;
                    case OutcomeKind.Busy:
                        _retryAt = Stopwatch.GetTimestamp() + (long)(RetryDelay.TotalSeconds * Stopwatch.Frequency);
                        break;
                    default:
                        // Tried and told; the next change tries again.
                        _tried = Math.Max(_tried, upTo);
                        break;
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Due() =>
        _tried < _changes && _canWrite && (_flushing > 0 || Stopwatch.GetTimestamp() >= _retryAt);

    private Outcome SaveOnce(Change[] batch)
    {
        try
        {
            TellBadValues();
            string target = SafeFile.Target(Path);
            if (KindProblem(target) is string kind)
                throw new IOException($"'{target}' {kind}; it is left as it is");
            if (File.Exists(target) && SafeFile.IsReadOnly(target))
                throw new IOException("the file is read-only");
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            using FileStream? held = TakeLock(target, LockWait);
            if (held is null)
                return new Outcome(OutcomeKind.Busy, null);
            ClearLeftovers(target);
            JsonObject merged = ReadForSave(target);
            foreach (Change change in batch)
                Put(merged, change.Key, change.Merge(merged[change.Key]));
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(merged, PreferencesJson.Default.JsonObject);
            SafeFile.WriteAtomically(target, bytes);
            return new Outcome(OutcomeKind.Saved, merged);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate)
            {
                if (!_writeFailureReported)
                {
                    _writeFailureReported = true;
                    _report($"preferences: could not save {Path} ({e.Message}); changes stay in memory");
                }
            }
            return new Outcome(OutcomeKind.Failed, null);
        }
    }

    private JsonObject ReadForSave(string target)
    {
        if (SafeFile.KindOf(target) == FileKind.Absent)
            return new JsonObject();
        JsonObject? values = Read(out string? problem, out bool unreadable);
        if (values is not null)
            return values;
        // A file we may not read is not ours to replace.
        if (unreadable)
            throw new IOException($"the file on disk cannot be read: {problem}");
        lock (_gate)
            MoveAside(problem!);
        if (!_canWrite)
            throw new IOException($"the file on disk is unusable: {problem}");
        return new JsonObject();
    }

    private JsonObject Load()
    {
        if (SafeFile.KindOf(Path) == FileKind.Absent)
            return new JsonObject();
        JsonObject? values = Read(out string? problem, out bool unreadable);
        if (values is not null)
            return values;
        if (unreadable)
        {
            // Its permissions are the player's choice, not a fault: leave it whole and keep changes in memory.
            _canWrite = false;
            _report($"preferences: {Path} cannot be read ({problem}); playing with defaults, nothing will be saved");
            return new JsonObject();
        }
        MoveAside(problem!);
        return new JsonObject();
    }

    /// <summary>
    /// The file's values, or null with the reason it cannot be used; <paramref name="unreadable"/> when the
    /// reason is that it may not be read at all (its permissions, not a regular file), rather than what it holds.
    /// </summary>
    private JsonObject? Read(out string? problem, out bool unreadable)
    {
        problem = null;
        unreadable = false;
        try
        {
            ReadOnlySpan<byte> bytes = SafeFile.ReadAllBytes(Path);
            // A byte-order mark is text an editor added, not a fault.
            if (bytes.StartsWith("\uFEFF"u8))
                bytes = bytes[3..];
            using JsonDocument document = JsonDocument.Parse(bytes.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold a JSON object";
                return null;
            }
            var values = (JsonObject)ToNode(document.RootElement)!;
            if (!Utf8.IsValid(bytes))
                KeepCopyOfChangedText();
            return values;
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
            // Not what it holds but whether it may be read (its mode, a pipe put in its place): not a fault of the file.
            problem = e.Message;
            unreadable = true;
        }
        return null;
    }

    // Text that is not UTF-8 cannot be written back as it was: the original is kept aside, once.
    private void KeepCopyOfChangedText()
    {
        lock (_gate)
        {
            if (!_badValuesReported.Add("\0text"))
                return;
            _report($"preferences: {Path} holds text that is not UTF-8; {CopyAside()}, and such text is saved as U+FFFD");
        }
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
        if (SameAsACopy(target) is string earlier)
        {
            // Seen before: the copy is kept already.
            TryDelete(target);
            _report($"preferences: {Path} is unusable because {problem}; it is the same as {earlier}, kept before; starting from defaults");
            return;
        }
        string aside = AsideName(target);
        try
        {
            File.Move(target, aside);
            _report($"preferences: {Path} was moved aside to {aside} because {problem}; starting from defaults");
            PruneCopies(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing would destroy what is there; keep it and keep changes in memory only.
            _canWrite = false;
            _report($"preferences: {Path} is unusable because {problem}, and could not be moved aside ({e.Message}); starting from defaults, changes will not be saved");
        }
    }

    // The file stays where it is (its other values are good); the next save leaves the bad one out.
    private void SetAsideBadValue(string key, JsonNode node, string expected)
    {
        JsonNode removed = node.DeepClone();
        _values.Remove(key);
        // A good value another game wrote meanwhile stays.
        PreferenceMerge drop = stored => stored is not null && JsonNode.DeepEquals(stored, removed) ? null : stored;
        _pending.Add(new Change(++_changes, key, drop));
        if (_canWrite)
        {
            _saver ??= StartSaver();
            Monitor.PulseAll(_gate);
        }
        else
        {
            _tried = _changes;
        }
        if (!_badValuesReported.Add(key))
            return;
        string shown = node.ToJsonString();
        if (shown.Length > 60)
            shown = shown[..60] + "...";
        var bad = new BadValue(key, shown, expected);
        // The copy is made by the saver, off the caller's thread, before the save that drops the value.
        if (_canWrite)
            _badValues.Add(bad);
        else
            _report(bad.Told(Path, CopyAside()));
    }

    // Told once the file as it stood is copied aside.
    private readonly record struct BadValue(string Key, string Shown, string Expected)
    {
        public string Told(string path, string kept) =>
            $"preferences: \"{Key}\" in {path} is {Shown}, not {Expected}; {kept}, and the game goes on without it";
    }

    private void TellBadValues()
    {
        BadValue[] bad;
        lock (_gate)
        {
            if (_badValues.Count == 0)
                return;
            bad = _badValues.ToArray();
            _badValues.Clear();
        }
        string kept = CopyAside();
        foreach (BadValue value in bad)
            _report(value.Told(Path, kept));
    }

    // A copy of the file as it is, unless one just like it is kept already.
    private string CopyAside()
    {
        string target = SafeFile.Target(Path);
        try
        {
            if (SameAsACopy(target) is string earlier)
                return $"it was copied to {earlier} before";
            string aside = AsideName(target);
            File.Copy(target, aside, overwrite: false);
            PruneCopies(target);
            return $"the file was copied to {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the file could not be copied aside ({e.Message})";
        }
    }

    private static string[] Copies(string target)
    {
        string folder = System.IO.Path.GetDirectoryName(target)!;
        try
        {
            string[] copies = Directory.GetFiles(folder, System.IO.Path.GetFileName(target) + AsideInfix + "*");
            // Oldest first; names carry the time, so the name breaks a tie.
            return copies.OrderBy(File.GetLastWriteTimeUtc).ThenBy(c => c, StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static string? SameAsACopy(string target)
    {
        try
        {
            byte[] now = SafeFile.ReadAllBytes(target);
            foreach (string copy in Copies(target))
            {
                if (new FileInfo(copy).LinkTarget is null && SafeFile.KindOf(copy) == FileKind.Regular
                    && new FileInfo(copy).Length == now.Length && SafeFile.ReadAllBytes(copy).AsSpan().SequenceEqual(now))
                    return copy;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static void PruneCopies(string target)
    {
        string[] copies = Copies(target);
        for (int i = 0; i < copies.Length - AsideCopiesKept; i++)
            TryDelete(copies[i]);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string AsideName(string target)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{target}{AsideInfix}{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = $"{target}{AsideInfix}{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        return aside;
    }

    // The lock file is only ever locked, never read or written; a link planted in its place is refused.
    // Null when another process held it for all of the wait.
    private static FileStream? TakeLock(string target, TimeSpan wait)
    {
        string lockPath = target + LockSuffix;
        if (new FileInfo(lockPath).LinkTarget is not null || SafeFile.KindOf(lockPath) is FileKind.Folder or FileKind.Special)
            throw new IOException($"'{lockPath}' is not a plain lock file");
        long giveUp = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            }
            catch (IOException) when (File.Exists(lockPath))
            {
                if (Stopwatch.GetTimestamp() >= giveUp)
                    return null;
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
            // Deleting a link removes the link, never what it points to.
            if (File.Exists(leftover) || new FileInfo(leftover).LinkTarget is not null)
                TryDelete(leftover);
        }
    }

    private readonly record struct Change(long Number, string Key, PreferenceMerge Merge);

    private enum OutcomeKind
    {
        Saved,
        Busy,
        Failed,
    }

    private readonly record struct Outcome(OutcomeKind Kind, JsonObject? Values);
}
