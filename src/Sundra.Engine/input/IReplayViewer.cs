using System.Numerics;

namespace Sundra.Engine.Input;

/// <summary>
/// Someone watching a replay in the window: while the engine has one and takes no live input, the window gives it
/// the person's keys (by name: "1", "2", "4", "P", "Space", "Escape") and clicks (virtual pixels) instead of the
/// game, and runs the game frames as fast and as often as it says.
/// </summary>
public interface IReplayViewer
{
    /// <summary>A replay is being watched now: what the screens offer is the watcher's, not the player's.</summary>
    bool IsWatching { get; }

    /// <summary>The replay reached its end and holds there.</summary>
    bool HasEnded { get; }

    /// <summary>Watching began or ended, or its speed, its pause or its end changed.</summary>
    event Action? Changed;

    /// <summary>Game frames per frame of real time: 1, 2 or 4.</summary>
    int Speed { get; }

    /// <summary>No game frame runs (the replay is paused).</summary>
    bool IsHeld { get; }

    void Key(string key);

    void Click(Vector2 at);

    /// <summary>What a screen offers while <paramref name="viewer"/> may be watching: the end's, the replay's, or its own.</summary>
    static T Offered<T>(IReplayViewer? viewer, T atEnd, T watching, T screen) => viewer switch
    {
        { IsWatching: true, HasEnded: true } => atEnd,
        { IsWatching: true } => watching,
        _ => screen,
    };
}
