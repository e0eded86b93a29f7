using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sundra.Platform;

/// <summary>
/// Preferences in one JSON object file. Every change is written at once and atomically (a temporary file
/// in the same folder, flushed to disk, then moved over the old one), so a kill at any moment leaves the
/// old or the new file. A file that cannot be read is moved aside, reported once, and the game goes on
/// with defaults. Values of kinds this version does not use are kept and written back as they were.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private const string TempSuffix = ".tmp";

    private readonly object _gate = new();
    private readonly Action<string> _report;
    private readonly JsonObject _values;
    private bool _canWrite = true;
    private bool _writeFailureReported;

    /// <param name="report">Where problems are told (default: the log, which goes to stderr).</param>
    public FilePreferences(string path, Action<string>? report = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _report = report ?? Log.Write;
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

    public int GetInt(string key, int fallback)
    {
        lock (_gate)
            return _values[key] is JsonValue v && v.TryGetValue(out int i) ? i : fallback;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _values[key] = value;
            Save();
        }
    }

    public string GetString(string key, string fallback)
    {
        lock (_gate)
            return _values[key] is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            _values[key] = value;
            Save();
        }
    }

    private JsonObject Load()
    {
        string problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(Path);
            using JsonDocument document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                var values = new JsonObject();
                foreach (JsonProperty p in document.RootElement.EnumerateObject())
                    values[p.Name] = JsonNode.Parse(p.Value.GetRawText());
                return values;
            }
            problem = "it does not hold a JSON object";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new JsonObject();
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read (" + e.Message + ")";
        }
        MoveAside(problem);
        return new JsonObject();
    }

    private void MoveAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{Path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{Path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            if (Directory.Exists(Path))
                Directory.Move(Path, aside);
            else
                File.Move(Path, aside);
            _report($"preferences: {Path} was moved aside to {aside} because {problem}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing would destroy what is there; keep it and keep changes in memory only.
            _canWrite = false;
            _report($"preferences: {Path} is unusable because {problem}, and could not be moved aside ({e.Message}); starting from defaults, changes will not be saved");
        }
    }

    private void Save()
    {
        if (!_canWrite)
            return;
        string temp = Path + TempSuffix;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(_values, PreferencesJson.Default.JsonObject);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureReported)
                return;
            _writeFailureReported = true;
            _report($"preferences: could not save {Path} ({e.Message}); changes stay in memory");
        }
    }
}
