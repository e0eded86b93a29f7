namespace Sundra.Platform;

/// <summary>A small key-value store that survives restarts.</summary>
public interface IPreferences
{
    int GetInt(string key, int fallback);
    void SetInt(string key, int value);
    string GetString(string key, string fallback);
    void SetString(string key, string value);
}
