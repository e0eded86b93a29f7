using System.Numerics;
using Sundra.Platform;

namespace Sundra;

// Placeholder: the field's mesh building is built in its own change.
public static class PolygonMeshBuilder
{
    public static Mesh Build(ReadOnlySpan<Vector2> vertices2D)
    {
        var vertices = new Vector3[vertices2D.Length];
        for (int i = 0; i < vertices2D.Length; i++)
            vertices[i] = new Vector3(vertices2D[i], 0f);
        var mesh = new Mesh { Vertices = vertices, Triangles = Triangulator.Triangulate(vertices2D) };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
