/*
 * Keeps integer preferences in a dictionary, so they last only as long as the instance.
 */
namespace Sundra.Platform;

public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new();

    public int GetInt(string key, int fallback) => _values.GetValueOrDefault(key, fallback);
    public void SetInt(string key, int value) => _values[key] = value;
}
