using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// A mesh renderer's copy of its mesh in the form drawing wants: flat vertices and only the triangles whose
/// indices are valid. Rebuilt when the mesh or its version changes, so a steady frame copies nothing.
/// </summary>
internal sealed class MeshDrawCache
{
    private Mesh? _mesh;
    private int _version;
    private Vector2[] _vertices = [];
    private int[] _triangles = [];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public ReadOnlySpan<Vector2> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, IndexCount);

    /// <summary>True when the copy was rebuilt.</summary>
    public bool Update(Mesh mesh)
    {
        if (ReferenceEquals(mesh, _mesh) && mesh.Version == _version)
            return false;
        _mesh = mesh;
        _version = mesh.Version;

        Vector3[] source = mesh.Vertices;
        if (_vertices.Length < source.Length)
            _vertices = new Vector2[source.Length];
        for (int i = 0; i < source.Length; i++)
            _vertices[i] = new Vector2(source[i].X, source[i].Y);
        VertexCount = source.Length;

        int[] tris = mesh.Triangles;
        if (_triangles.Length < tris.Length)
            _triangles = new int[tris.Length];
        int kept = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)VertexCount || (uint)b >= (uint)VertexCount || (uint)c >= (uint)VertexCount)
                continue;
            _triangles[kept] = a;
            _triangles[kept + 1] = b;
            _triangles[kept + 2] = c;
            kept += 3;
        }
        IndexCount = kept;
        return true;
    }
}
