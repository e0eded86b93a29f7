/*
 * Holds preferences in memory only, so they are lost with the instance; RaiseInt runs the
 * interface's default body.
 */
namespace Sundra.Engine.Services;

public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new();
    /// <summary>
    /// Kept apart from the ints, so one key can hold both kinds.
    /// </summary>
    private readonly Dictionary<string, string> _strings = new();

    public int GetInt(string key, int fallback) => _values.GetValueOrDefault(key, fallback);
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string fallback) => _strings.GetValueOrDefault(key, fallback);
    public void SetString(string key, string value) => _strings[key] = value;
}
