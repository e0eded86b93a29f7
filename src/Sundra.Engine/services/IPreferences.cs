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
}
