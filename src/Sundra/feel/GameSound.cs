using Sundra.Platform;

namespace Sundra;

/// <summary>The game's sound: plays a cue for each game event that has one.</summary>
public static class GameSound
{
    static GameSound() => ClassState.OnReset(() => CuePlayed = null);

    /// <summary>A cue was played (also on a machine without a sound device): its name.</summary>
    public static event Action<string>? CuePlayed;

    internal static void RaiseCuePlayed(string name) => CuePlayed?.Invoke(name);
}
