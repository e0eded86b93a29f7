namespace Sundra.Engine.Services;

/// <summary>The preferences path holds something the game must not read or replace (a folder, a device).</summary>
public sealed class PreferencesFileException : Exception
{
    public PreferencesFileException(string message)
        : base(message)
    {
    }
}
