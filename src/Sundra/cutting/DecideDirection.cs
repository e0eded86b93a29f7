using Sundra.Platform;

namespace Sundra;

// Placeholder: the cut direction is built in its own change.
public sealed class DecideDirection : Component
{
    public static DecideDirection? Instance { get; private set; }

    static DecideDirection() => ClassState.OnReset(() => Instance = null);

    public CoordinateDirection chooseDirection;

    public void SetRandomDirection() { }
}
