using Sundra.Platform;

namespace Sundra;

// Placeholder: the cut lines are built in their own change.
public sealed class DrawLines : Component
{
    public static DrawLines? Instance { get; private set; }

    static DrawLines() => ClassState.OnReset(() => Instance = null);

    public bool canEnterToDirItem = true;
    public float timeWaitingShoot = 1.2f;
    public CoordinateDirection directionChosen;

    public void ShootRays() { }
    public void DestroyLinesRender() { }
}
