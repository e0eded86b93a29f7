using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundra.Field;

/// <summary>The play field: its polygon (clockwise, y up), the filled mesh that draws it and the mesh collider a pointer ray finds.</summary>
public sealed class PolygonMesh : Component
{
    private static PolygonMesh? _instance;

    static PolygonMesh() => ClassState.OnReset(() => _instance = null);

    public static PolygonMesh? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>Replaced whole on every update; callers may overwrite entries before handing a new polygon back.</summary>
    public List<Vector2> verticesList = new();

    /// <summary>Box diagonal below which the field is grown back.</summary>
    [SceneRange(0, 1e4)]
    public float sizeMin;

    /// <summary>Corners of the initial field, clockwise.</summary>
    public GameObject?[] verticesInitList = [];

    public MeshCollider? meshCollider;
    public MeshFilter? filter;

    protected override void OnCreated()
    {
        if (Instance is not null && Instance != this)
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
        verticesList = new List<Vector2>();
        meshCollider = GetComponent<MeshCollider>();
        filter = GetComponent<MeshFilter>();
    }

    protected override void Start()
    {
        verticesList = InitVerticeList();
        ReadOnlySpan<Vector2> vertices = CollectionsMarshal.AsSpan(verticesList);
        Install(vertices);

        HoldGameFieldBG? record = HoldGameFieldBG.Instance;
        if (record is not null)
        {
            record.SetFieldPassedElement(0, vertices);
            record.UpdateMesh(vertices);
            record.boundInit = GetBounds();
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>The world x and y of every corner object, in order.</summary>
    public List<Vector2> InitVerticeList()
    {
        var list = new List<Vector2>(verticesInitList.Length);
        foreach (GameObject? corner in verticesInitList)
        {
            if (corner is null)
                continue;
            Vector3 p = corner.Transform.Position;
            list.Add(new Vector2(p.X, p.Y));
        }
        return list;
    }

    /// <summary>
    /// Makes the polygon the field: a fresh vertex list, a new mesh for the filter and the collider. A rescale's
    /// steps, each replaced by the next, leave the mesh's triangles until something reads them
    /// (<paramref name="trianglesLater"/>; see <see cref="SettleMesh"/>).
    /// </summary>
    public void UpdateMesh(ReadOnlySpan<Vector2> vertices2D, bool trianglesLater = false)
    {
        var list = new List<Vector2>(vertices2D.Length);
        list.AddRange(vertices2D);
        verticesList = list;
        Install(vertices2D, trianglesLater);
    }

    /// <summary>
    /// Makes the triangles of the mesh the field keeps now, at the end of a rescale: the first press in play after
    /// it (whose ray reads them) is then no frame that makes garbage.
    /// </summary>
    public void SettleMesh() => _ = (filter?.mesh ?? meshCollider?.sharedMesh)?.Triangles;

    /// <summary>Bounds of the mesh the filter holds, in the field's local space (world space: the field sits at the origin).</summary>
    public Bounds GetBounds() => filter?.mesh?.Bounds ?? default;

    public void ClearMesh() => filter?.mesh?.Clear();

    private void Install(ReadOnlySpan<Vector2> vertices, bool trianglesLater = false)
    {
        Mesh mesh = filter is null
            ? PolygonMeshBuilder.Build(vertices, trianglesLater)
            : PolygonMeshBuilder.BuildInto(filter, vertices, trianglesLater);
        if (meshCollider is not null)
            meshCollider.sharedMesh = mesh;
    }
}
