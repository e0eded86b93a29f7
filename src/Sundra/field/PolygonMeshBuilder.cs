using System.Numerics;

namespace Sundra.Field;

/// <summary>The flat filled mesh of a polygon, shared by the field, its background and the passed-fields display.</summary>
public static class PolygonMeshBuilder
{
    /// <summary>
    /// Vertex i is (x_i, y_i, 0) in input order; the triangles are the ear clipping's, as returned, made when first
    /// read if <paramref name="trianglesLater"/> (for a mesh that may be replaced before anything reads it).
    /// </summary>
    public static Mesh Build(ReadOnlySpan<Vector2> vertices, bool trianglesLater = false)
    {
        var points = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            points[i] = new Vector3(vertices[i].X, vertices[i].Y, 0f);
        var mesh = new Mesh { Vertices = points };
        if (trianglesLater)
        {
            Vector2[] outline = vertices.ToArray();
            mesh.SetTrianglesLater(() => Triangulator.Triangulate(outline));
        }
        else
        {
            mesh.Triangles = Triangulator.Triangulate(vertices);
        }
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Builds the mesh and gives it to the filter; the mesh the filter held before is emptied.</summary>
    public static Mesh BuildInto(MeshFilter filter, ReadOnlySpan<Vector2> vertices, bool trianglesLater = false)
    {
        Mesh mesh = Build(vertices, trianglesLater);
        filter.mesh?.Clear();
        filter.mesh = mesh;
        return mesh;
    }
}
