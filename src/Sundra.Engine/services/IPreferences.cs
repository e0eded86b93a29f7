using System.Text.Json.Nodes;

namespace Sundra.Engine.Services;

/// <summary>
/// What a key becomes, given what is stored for it now (null: nothing); null removes it. A store applies it to
/// its own copy at once and, when it keeps a file, again to what the file holds at save time: a merge of what
/// another copy of the game wrote with what this one changed. It must be a pure function of its argument, and leave
/// the argument as it is (stored values are never changed in place).
/// </summary>
public delegate JsonNode? PreferenceMerge(JsonNode? stored);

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

    /// <summary>A copy of the value stored under <paramref name="key"/>, of any JSON kind; null when there is none.</summary>
    JsonNode? GetJson(string key);

    /// <summary>
    /// Reads the value stored under <paramref name="key"/> where it is kept, without a copy; <paramref name="read"/>
    /// must not change it. A store never changes a stored value in place (a change puts a new one), so while the
    /// same node is given the value is the same: what was worked out from it can be kept.
    /// </summary>
    TResult ReadJson<TResult>(string key, Func<JsonNode?, TResult> read) => read(GetJson(key));

    /// <summary>Changes <paramref name="key"/> by <paramref name="merge"/>, here and in whatever the store keeps.</summary>
    void Update(string key, PreferenceMerge merge);
}
