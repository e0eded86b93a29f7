/*
 * Checks the background's two jobs: keeping a record of passed fields and holding the background
 * mesh. Fields are stored under a key but read back by position, in the order the keys first came
 * in. NewRecord builds the component in an engine of its own, and the tests call it directly
 * without running a frame.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class HoldGameFieldBGTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// The MeshFilter goes on before the record, so it is already there when the record is added;
    /// the mesh test reaches its meshes through it.
    /// </summary>
    private static HoldGameFieldBG NewRecord()
    {
        var engine = new GameEngine();
        var obj = new GameObject(engine, "FieldBG");
        obj.AddComponent<MeshFilter>();
        return obj.AddComponent<HoldGameFieldBG>();
    }

    [Fact]
    public void Entries_keep_the_order_their_keys_were_first_stored()
    {
        HoldGameFieldBG record = NewRecord();
        var one = new List<Vector2> { new(1f, 1f), new(2f, 1f), new(2f, 0f) };
        var two = new List<Vector2> { new(5f, 5f), new(6f, 5f), new(6f, 4f) };

        record.SetFieldPassedElement(3, [new(0f, 0f)]);
        record.SetFieldPassedElement(1, one.ToArray());
        record.SetFieldPassedElement(2, two.ToArray());
        // Storing key 1 again replaces its value but keeps its position, so the count stays 3 and
        // position 1 now holds the second list.
        record.SetFieldPassedElement(1, two.ToArray());

        Assert.Equal(3, record.fieldsPassedList.Count);
        Assert.Equal([3, 1, 2], Enumerable.Range(0, 3).Select(record.GetKeyFieldPassedListByIndex));
        Assert.Equal(two, record.GetValueFieldPassedListByIndex(1));
        KeyValuePair<int, List<Vector2>?> pair = record.GetPassedMeshByIndex(2);
        Assert.Equal(2, pair.Key);
        Assert.Equal(two, pair.Value);
    }

    [Fact]
    public void Stored_lists_are_the_record_s_own()
    {
        HoldGameFieldBG record = NewRecord();
        var live = new List<Vector2> { new(1f, 1f), new(2f, 1f), new(2f, 0f) };
        Vector2[] given = [.. live];

        // The span looks straight into the list's storage, so the change to the list below would
        // reach the record if it kept no copy. The two changes after it go through returned lists,
        // which must be copies as well.
        record.SetFieldPassedElement(0, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(live));
        live[1] = new Vector2(1000f, 1000f);
        record.GetValueFieldPassedListByIndex(0)![0] = new Vector2(1000f, 1000f);
        record.GetPassedMeshByIndex(0).Value!.Clear();

        Assert.Equal(given, record.GetValueFieldPassedListByIndex(0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_position_outside_the_record_gives_the_empty_pair(int index)
    {
        HoldGameFieldBG record = NewRecord();
        record.SetFieldPassedElement(7, [new(1f, 1f), new(2f, 1f), new(2f, 0f)]);

        // The only key is 7, at position 0. A missing position also gives key 0, which could be a
        // real key, so callers must look at the null list to tell the two apart.
        Assert.Equal(0, record.GetKeyFieldPassedListByIndex(index));
        Assert.Null(record.GetValueFieldPassedListByIndex(index));
        Assert.Equal(new KeyValuePair<int, List<Vector2>?>(0, null), record.GetPassedMeshByIndex(index));
    }

    [Fact]
    public void The_background_mesh_is_rebuilt_whole()
    {
        HoldGameFieldBG record = NewRecord();
        record.UpdateMesh(GameRig.Rect(-1f, -2f, 3f, 4f));
        Mesh first = record.filter!.mesh!;

        record.UpdateMesh([new(0f, 0f), new(1f, 0f), new(0f, -1f)]);

        // The old mesh is emptied as well as replaced, so whoever still holds it sees no vertices.
        Assert.Empty(first.Vertices);
        Assert.Equal(3, record.filter.mesh!.Vertices.Length);
        // The first rectangle reached down to (-1, -2); a minimum of (0, -1) shows that none of
        // its corners are left in the bounds.
        Assert.Equal(new Vector3(0f, -1f, 0f), record.GetBounds().Min);
        record.ClearMesh();
        Assert.Empty(record.filter.mesh.Triangles);
    }
}
