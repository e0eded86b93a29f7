using Sundra.Platform;

namespace Sundra;

// Placeholder: the ball is built in its own change.
public sealed class PlayerController : Component
{
    public static PlayerController? Instance { get; private set; }
    public static event Action? PlayerDied;

    static PlayerController() => ClassState.OnReset(() =>
    {
        Instance = null;
        PlayerDied = null;
    });

    internal static void RaiseForPlaceholder() => PlayerDied?.Invoke();
}
