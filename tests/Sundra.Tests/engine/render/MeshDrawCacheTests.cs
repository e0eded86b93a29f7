/*
 * Checks the flat copy of a mesh that MeshDrawCache keeps for drawing. Update returns true when it
 * remade the copy and false when the last one still holds, and the tests read the cache's vertices
 * and indices after it. Square supplies a fresh four-vertex mesh each time.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class MeshDrawCacheTests
{
    private static Mesh Square()
    {
        var mesh = new Mesh
        {
            Vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    [Fact]
    public void The_copy_is_remade_only_when_the_mesh_changes()
    {
        var cache = new MeshDrawCache();
        Mesh mesh = Square();

        Assert.True(cache.Update(mesh));
        Assert.False(cache.Update(mesh));

        mesh.Vertices = [new(0f, 0f, 0f), new(0f, 2f, 0f), new(2f, 2f, 0f), new(2f, 0f, 0f)];
        Assert.True(cache.Update(mesh));
        Assert.Equal(new Vector2(2f, 2f), cache.Vertices[2]);

        // Another mesh object must replace the copy too, or the corner would stay at (2, 2).
        Assert.True(cache.Update(Square()));
        Assert.Equal(new Vector2(1f, 1f), cache.Vertices[2]);
    }

    [Fact]
    public void An_emptied_mesh_leaves_nothing_to_draw()
    {
        var cache = new MeshDrawCache();
        Mesh mesh = Square();
        cache.Update(mesh);

        mesh.Clear();

        Assert.True(cache.Update(mesh));
        Assert.Equal(0, cache.IndexCount);
        Assert.Equal(0, cache.VertexCount);
    }

    /// <summary>
    /// With four vertices the valid indices are 0 to 3, so 0, 2, 7 and -1, 0, 1 are dropped whole,
    /// and the last two indices make no full triangle.
    /// </summary>
    [Fact]
    public void Triangles_with_an_index_out_of_range_are_dropped_and_the_rest_kept()
    {
        var cache = new MeshDrawCache();
        Mesh mesh = Square();
        mesh.Triangles = [0, 1, 2, 0, 2, 7, 0, 2, 3, -1, 0, 1, 2, 3];

        cache.Update(mesh);

        Assert.Equal([0, 1, 2, 0, 2, 3], cache.Triangles.ToArray());
    }

    /// <summary>
    /// The counter shows when the callback runs: a second Update and a read of Triangles must reuse
    /// the first result, while setting or clearing the triangles beforehand must discard the
    /// callback unrun.
    /// </summary>
    [Theory]
    [InlineData("drawn", 1, 6)]
    [InlineData("set", 0, 3)]
    [InlineData("cleared", 0, 0)]
    public void Triangles_made_later_are_made_once_when_drawn_and_not_at_all_when_replaced_first(string then, int made, int drawn)
    {
        var cache = new MeshDrawCache();
        Mesh mesh = Square();
        int calls = 0;
        mesh.SetTrianglesLater(() =>
        {
            calls++;
            return [0, 1, 2, 0, 2, 3];
        });
        if (then == "set")
            mesh.Triangles = [0, 1, 2];
        else if (then == "cleared")
            mesh.Clear();

        Assert.True(cache.Update(mesh));
        cache.Update(mesh);
        _ = mesh.Triangles;

        Assert.Equal(made, calls);
        Assert.Equal(drawn, cache.IndexCount);
    }
}
