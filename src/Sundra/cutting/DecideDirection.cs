using Sundra.Platform;

namespace Sundra;

// Placeholder: the cut direction is built in its own change.
public sealed class DecideDirection : Component
{
    public static DecideDirection? Instance { get; private set; }

    static DecideDirection() => ClassState.OnReset(() => Instance = null);

    public Transform? lineOneCentrePos;
    public Transform? lineTwoCentrePos;
    public float rotateValue = 90f;

    protected override void OnCreated()
    {
        if (Instance is not { IsAlive: true })
            Instance = this;
    }

    public void SetRandomDirection() { }
}
