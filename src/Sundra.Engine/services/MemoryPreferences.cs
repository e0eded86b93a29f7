/*
 * Keeps each preference as a node of one in-memory JSON object, with integer reads and merge
 * results passed through FilePreferences' helpers.
 */
using System.Text.Json.Nodes;

namespace Sundra.Engine.Services;

/// <summary>Preferences that last as long as the process, read as a file's would be.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly JsonObject _values = new();

    public int GetInt(string key, int fallback) =>
        _values[key] is JsonNode node && FilePreferences.TryReadInt(node, out int value) ? value : fallback;

    public void SetInt(string key, int value) => _values[key] = value;

    /// <summary>
    /// Only a JSON string converts: a stored number gives the fallback, as a missing key does.
    /// </summary>
    public string GetString(string key, string fallback) =>
        _values[key] is JsonValue node && node.TryGetValue(out string? value) ? value : fallback;

    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>
    /// The clone keeps a caller's edits out of the stored node.
    /// </summary>
    public JsonNode? GetJson(string key) => _values[key]?.DeepClone();

    public TResult ReadJson<TResult>(string key, Func<JsonNode?, TResult> read) => read(_values[key]);

    public void Update(string key, PreferenceMerge merge) => FilePreferences.Put(_values, key, merge(_values[key]));
}
