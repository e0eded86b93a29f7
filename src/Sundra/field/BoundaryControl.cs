using System.Numerics;
using Sundra.Platform;

namespace Sundra;

// Placeholder: the boundary is built in its own change.
public sealed class BoundaryControl : Component
{
    public static BoundaryControl? Instance { get; private set; }
    public static event Action<bool>? ScalingEvent;

    static BoundaryControl() => ClassState.OnReset(() =>
    {
        Instance = null;
        ScalingEvent = null;
    });

    public bool isScaling;
    public bool IsScalingBoundary { get => isScaling; set => isScaling = value; }

    protected override void OnCreated()
    {
        if (Instance is { IsAlive: true })
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
    }

    public void UpdatePolygonBoundary(Vector2[] newVerticesList) { }
    internal static void RaiseForPlaceholder() => ScalingEvent?.Invoke(false);
}
