/*
 * Checks how the play field's polygon becomes a mesh, a collider shape and bounds. The scene tests
 * build a GameRig and run one frame first, because that frame creates the field from its corner
 * objects; the last test calls PolygonMeshBuilder directly and needs no scene. UpdateMesh and
 * ClearMesh then act on the single field that GameRig reaches through a static instance. Dispose
 * resets that static state after each test, and the shared collection keeps the classes in it from
 * running in parallel.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class PolygonMeshTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

    [Fact]
    public void Start_builds_the_initial_field_and_hands_it_to_the_record()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        PolygonMesh field = GameRig.Field;
        HoldGameFieldBG record = GameRig.Background;

        Assert.Equal(GameRig.InitialCorners, field.verticesList);
        Mesh mesh = field.filter!.mesh!;
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.Same(mesh, field.meshCollider!.sharedMesh);

        // The starting field is recorded under key 0 before any level is won, so the first rescale
        // is stored under key 1.
        Assert.Equal(1, record.fieldsPassedList.Count);
        Assert.Equal(0, record.GetKeyFieldPassedListByIndex(0));
        Assert.Equal(GameRig.InitialCorners, record.GetValueFieldPassedListByIndex(0));
        Assert.Equal(GameRig.InitialCorners.Length, record.filter!.mesh!.Vertices.Length);
        Assert.NotSame(mesh, record.filter.mesh);
        // Bounds takes a centre and half sizes: corners from -4.5 to 4.5 and from -5 to 6 make a 9
        // by 11 box centred on (0, 0.5).
        Assert.Equal(new Bounds(new Vector3(0f, 0.5f, 0f), new Vector3(4.5f, 5.5f, 0f)), record.boundInit);
    }

    public static TheoryData<Vector2[]> Polygons => new()
    {
        new Vector2[] { new(-1f, 2f), new(3f, 2f), new(3f, -4f) },
        new Vector2[] { new(2f, 5f), new(7f, 1f) },
        new Vector2[] { new(5f, 5f), new(5f, -5f), new(-5f, -5f), new(-5f, 2.5f), new(2.5f, 2.5f), new(2.5f, 5f) },
        new Vector2[] { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.75f, 0.5f), new(0.25f, -3f) },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void After_an_update_the_bounds_span_the_polygon_and_the_list_is_a_copy(Vector2[] polygon)
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);
        PolygonMesh field = GameRig.Field;
        Mesh before = field.filter!.mesh!;
        List<Vector2> listBefore = field.verticesList;

        field.UpdateMesh(polygon);
        Vector2[] given = (Vector2[])polygon.Clone();
        // The values are saved in given first; a field that still held the caller's array would
        // now show 1000.
        polygon[0] = new Vector2(1000f, 1000f);

        Assert.NotSame(listBefore, field.verticesList);
        Assert.Equal(given, field.verticesList);
        // Seeded from a real vertex, not from zero: the last polygon spans X 0.25 to 0.75, and a
        // zero seed would wrongly give a minimum of 0.
        Vector2 min = given[0], max = given[0];
        foreach (Vector2 v in given)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        Bounds bounds = field.GetBounds();
        Assert.Equal(new Vector3(min, 0f), bounds.Min);
        Assert.Equal(new Vector3(max, 0f), bounds.Max);
        Assert.Equal(0f, bounds.Extents.Z);

        // An update empties the mesh it replaces, so a mesh reference kept from before the call no
        // longer holds the old shape.
        Assert.Empty(before.Vertices);
        Assert.Same(field.filter.mesh, field.meshCollider!.sharedMesh);
        Assert.All(field.filter.mesh!.Vertices, v => Assert.Equal(0f, v.Z));
    }

    [Fact]
    public void Two_vertices_make_a_field_that_draws_nothing()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);

        GameRig.Field.UpdateMesh([new(2f, 5f), new(7f, 1f)]);

        Assert.Equal(2, GameRig.Field.verticesList.Count);
        Assert.Empty(GameRig.Field.filter!.mesh!.Triangles);
        Assert.Empty(GameRig.Field.meshCollider!.sharedMesh!.Triangles);
    }

    [Fact]
    public void Clearing_empties_the_mesh_but_keeps_the_polygon()
    {
        GameRig rig = GameRig.Create();
        rig.Frames(1);

        GameRig.Field.ClearMesh();

        Assert.Empty(GameRig.Field.filter!.mesh!.Vertices);
        // The bounds follow the mesh, not the vertex list, so they fall to default although the
        // polygon is kept.
        Assert.Equal(default, GameRig.Field.GetBounds());
        Assert.Equal(GameRig.InitialCorners, GameRig.Field.verticesList);
    }

    [Fact]
    public void The_built_mesh_is_flat_and_faces_the_camera()
    {
        Vector2[] square = GameRig.Rect(-1f, -1f, 1f, 1f);
        Mesh mesh = PolygonMeshBuilder.Build(square);

        Assert.Equal(4, mesh.Vertices.Length);
        for (int i = 0; i < square.Length; i++)
            Assert.Equal(new Vector3(square[i], 0f), mesh.Vertices[i]);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]];
            Vector3 b = mesh.Vertices[mesh.Triangles[t + 1]];
            Vector3 c = mesh.Vertices[mesh.Triangles[t + 2]];
            // A negative cross product means clockwise. For corners (-1, 1), (1, 1), (1, -1) it is
            // 2 * -2 - 0 * 2 = -4.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f);
        }
        Assert.Equal(4, mesh.Normals.Length);
    }
}
