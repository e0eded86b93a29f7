using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>A flat triangle mesh. An emptied mesh draws nothing.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Func<int[]>? _makeTriangles;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Version++;
        }
    }

    /// <summary>Indices into <see cref="Vertices"/>, three per triangle.</summary>
    public int[] Triangles
    {
        get
        {
            if (_makeTriangles is { } make)
            {
                _makeTriangles = null;
                _triangles = make() ?? [];
            }
            return _triangles;
        }
        set
        {
            _triangles = value ?? [];
            _makeTriangles = null;
            Version++;
        }
    }

    /// <summary>
    /// Triangles worked out when they are first read: a mesh replaced before anything draws or hits it (a field
    /// growing back, headless) never pays for them.
    /// </summary>
    public bool TrianglesPending => _makeTriangles is not null;

    public void SetTrianglesLater(Func<int[]> make)
    {
        _triangles = [];
        _makeTriangles = make;
        Version++;
    }

    private Vector3[] _normals = [];
    // The vertex count normals were asked for at, made when first read (nothing draws with them yet); −1 when made.
    private int _normalsFor = -1;

    public Vector3[] Normals
    {
        get
        {
            if (_normalsFor >= 0)
            {
                var normals = new Vector3[_normalsFor];
                // Flat meshes in the z = 0 plane face the camera, which looks along +z.
                Array.Fill(normals, -Vector3.UnitZ);
                _normals = normals;
                _normalsFor = -1;
            }
            return _normals;
        }
    }

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change, so drawing can rebuild what it caches.</summary>
    public int Version { get; private set; }

    public void RecalculateNormals()
    {
        _normalsFor = _vertices.Length;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            Version++;
            return;
        }
        Vector3 min = _vertices[0];
        Vector3 max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _makeTriangles = null;
        _normals = [];
        _normalsFor = -1;
        Bounds = default;
        Version++;
    }
}
