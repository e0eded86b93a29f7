using Sundra.Platform;

namespace Sundra;

// Placeholder: the cut lines are built in their own change.
public sealed class DrawLines : Component
{
    public static DrawLines? Instance { get; private set; }

    static DrawLines() => ClassState.OnReset(() => Instance = null);

    public GameObject? lineOne;
    public GameObject? lineTwo;
    public Transform? headLineOne;
    public Transform? headLineTwo;
    public Transform? playerTransform;
    public AnimationCurve? moveType;
    public bool canEnterToDirItem = true;

    protected override void OnCreated()
    {
        if (Instance is not { IsAlive: true })
            Instance = this;
    }

    public void ShootRays() { }
    public void DestroyLinesRender() { }
}
