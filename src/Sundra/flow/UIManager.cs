using Sundra.Platform;

namespace Sundra;

// Placeholder: the screens are built in their own change.
public sealed class UIManager : Component
{
    public static event Action? ChangePolygon;

    static UIManager() => ClassState.OnReset(() => ChangePolygon = null);

    internal static void RaiseChangePolygon() => ChangePolygon?.Invoke();
}
