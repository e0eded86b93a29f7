using System.Text.Json.Nodes;

namespace Sundra.Engine.Services;

/// <summary>A small key-value store that survives restarts.</summary>
public interface IPreferences
{
    int GetInt(string key, int fallback);
    void SetInt(string key, int value);
    string GetString(string key, string fallback);
    void SetString(string key, string value);

    /// <summary>
    /// Stores <paramref name="value"/> unless a larger one is stored: a best score, which another copy of the
    /// game saving a lower one must not undo.
    /// </summary>
    void RaiseInt(string key, int value)
    {
        if (value > GetInt(key, int.MinValue))
            SetInt(key, value);
    }

    /// <summary>A copy of the value stored under <paramref name="key"/>, of any kind; null when there is none.</summary>
    JsonNode? GetJson(string key);

    /// <summary>
    /// Changes the value under <paramref name="key"/> by <paramref name="merge"/>, which is given a copy of what
    /// is stored (null when nothing is) and returns the new value (null removes it). A store shared with other
    /// copies of the game applies it again to what is on disk when it saves, under its lock, so a table or a
    /// count that two games add to at once loses neither's part. It must depend on nothing but its argument.
    /// </summary>
    void Merge(string key, Func<JsonNode?, JsonNode?> merge);
}
