using System.Numerics;
using Sundra.Platform;

namespace Sundra;

// Placeholder: the field polygon is built in its own change.
public sealed class PolygonMesh : Component
{
    public static PolygonMesh? Instance { get; private set; }

    static PolygonMesh() => ClassState.OnReset(() => Instance = null);

    public List<Vector2> verticesList = new();
    public float sizeMin;

    protected override void OnCreated()
    {
        if (Instance is { IsAlive: true })
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
    }

    public void UpdateMesh(Vector2[] vertices2D) { }
    public Bounds GetBounds() => default;
}
