using System.Text.Json.Nodes;

namespace Sundra.Engine.Services;

public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly Dictionary<string, JsonNode> _json = new();

    public int GetInt(string key, int fallback) => _values.GetValueOrDefault(key, fallback);
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string fallback) => _strings.GetValueOrDefault(key, fallback);
    public void SetString(string key, string value) => _strings[key] = value;
    public JsonNode? GetJson(string key) => _json.GetValueOrDefault(key)?.DeepClone();

    public void Merge(string key, Func<JsonNode?, JsonNode?> merge)
    {
        JsonNode? merged = merge(GetJson(key));
        if (merged is null)
            _json.Remove(key);
        else
            _json[key] = merged;
    }
}
