/*
 * Loads the ad ids from a JSON file into an immutable record. Read parses the file, checks that
 * the root is an object and takes each id through Id; a missing, unreadable or malformed file goes
 * to Problem, which logs the first failure and hands back the shared Empty, so the caller gets a
 * record, not null. FilePath and the logged flag are static and return to their defaults on a
 * ClassState reset.
 */
using System.Text.Json;

namespace Sundra.Screens;

/// <summary>The ad ids of this build, from settings/ads.json beside the executable.</summary>
public sealed record AdSettings(string AppId, string BannerId, string IntersticialId, string VideoId, string NativeBannerId)
{
    public static readonly string DefaultPath = Path.Combine(AppContext.BaseDirectory, "settings", "ads.json");

    private static bool _problemLogged;

    static AdSettings() => ClassState.OnReset(() =>
    {
        FilePath = DefaultPath;
        _problemLogged = false;
    });

    public static AdSettings Empty { get; } = new("", "", "", "", "");

    /// <summary>Where <see cref="Read()"/> looks; tests point it elsewhere.</summary>
    public static string FilePath { get; set; } = DefaultPath;

    public static AdSettings Read() => Read(FilePath);

    /// <summary>The ids in the file; empty ids (logged once per process) when it is missing or unreadable.</summary>
    public static AdSettings Read(string path)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(SafeFile.ReadAllBytes(path));
            JsonElement root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on a non-object, which the catch
            // filter below does not cover, so a root such as [] is turned away here.
            if (root.ValueKind != JsonValueKind.Object)
                return Problem(path, "expected a JSON object of ad ids");
            return new AdSettings(
                Id(root, "appId"),
                Id(root, "bannerId"),
                Id(root, "intersticialId"),
                Id(root, "videoId"),
                Id(root, "nativeBannerId"));
        }
        catch (FileNotFoundException)
        {
            return Problem(path, "not found");
        }
        catch (DirectoryNotFoundException)
        {
            return Problem(path, "not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return Problem(path, e.Message);
        }
    }

    /// <summary>
    /// An id that is missing or of another type, such as 42, falls back alone; the other ids are
    /// still read. GetString makes a managed string, so the record outlives the disposed document.
    /// </summary>
    private static string Id(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    private static AdSettings Problem(string path, string problem)
    {
        if (!_problemLogged)
        {
            _problemLogged = true;
            Log.Write($"ad settings {path}: {problem}; ads run without unit ids");
        }
        return Empty;
    }
}
