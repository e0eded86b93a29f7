/*
 * Checks the display that shows the field of each recorded level as a small mesh. Record fills a
 * HoldGameFieldBG with outlines keyed from 0, and Display builds a ShowPasedMesh with a template
 * to copy. The display is never handed the record, so the two meet through static state, and
 * Dispose must reset it between tests. No frames are run: ProcessShowMeshsList does its work
 * during the call. LogCapture collects the line each call writes.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class ShowPasedMeshTests : IDisposable
{
    /// <summary>
    /// The second outline has an extra point in the middle of its left side, at (-4.5, 0), so a
    /// vertex that adds no area is covered too.
    /// </summary>
    private static readonly Vector2[][] Levels =
    [
        [new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f)],
        [new(-4.5f, 6f), new(2f, 6f), new(2f, -5f), new(-4.5f, -5f), new(-4.5f, 0f)],
        [new(0f, 4f), new(3f, -2f), new(-3f, -2f)],
    ];

    private readonly LogCapture _log = new();
    private readonly GameEngine _engine = new();

    public void Dispose()
    {
        _log.Dispose();
        ClassState.ResetAll();
    }

    /// <summary>
    /// Stores the first outlines under keys 0 to levels - 1; 0 gives an empty record, and more than
    /// 3 would run past Levels.
    /// </summary>
    private HoldGameFieldBG Record(int levels)
    {
        HoldGameFieldBG record = new GameObject(_engine, "FieldBG").AddComponent<HoldGameFieldBG>();
        for (int i = 0; i < levels; i++)
            record.SetFieldPassedElement(i, Levels[i]);
        return record;
    }

    private ShowPasedMesh Display(Vector3 at)
    {
        var template = new GameObject(_engine, "PassedMeshTemplate");
        // The template itself is inactive, so a copy has to be switched on to be seen; the level
        // test checks this with ActiveInHierarchy.
        template.SetActive(false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        var obj = new GameObject(_engine, "PassedMeshes");
        obj.Transform.LocalPosition = at;
        ShowPasedMesh display = obj.AddComponent<ShowPasedMesh>();
        display.meshElement = template;
        return display;
    }

    [Fact]
    public void An_empty_record_logs_zero_and_shows_nothing()
    {
        Record(0);
        ShowPasedMesh display = Display(Vector3.Zero);

        display.ProcessShowMeshsList();

        Assert.Equal(["Count list: 0"], _log.Lines);
        Assert.Equal(0, display.Transform.ChildCount);
    }

    [Fact]
    public void Every_level_shows_as_a_half_size_child_in_level_order()
    {
        Record(3);
        ShowPasedMesh display = Display(new Vector3(0f, 1f, 0f));

        // Calls the method by its name as text, so renaming it without keeping this name fails
        // here and not at compile time.
        Assert.True(display.InvokeOperation("ProcessShowMeshsList"));

        Assert.Equal(["Count list: 3"], _log.Lines);
        Assert.Equal(3, display.Transform.ChildCount);
        for (int level = 0; level < 3; level++)
        {
            Transform child = display.Transform.GetChild(level);
            Assert.True(child.Owner.ActiveInHierarchy);
            Assert.Equal(new Vector3(0.5f, 0.5f, 1f), child.LocalScale);
            Assert.Equal(0f, child.LocalEulerZ);
            Assert.Equal(Vector3.Zero, child.LocalPosition);

            Mesh mesh = child.Owner.GetComponent<MeshFilter>()!.mesh!;
            Vector2[] outline = Levels[level];
            Assert.Equal(outline.Select(v => new Vector3(v, 0f)), mesh.Vertices);
            // A simple polygon of n corners gives n - 2 triangles: 6, 9 and 3 indices for the
            // three levels.
            Assert.Equal(3 * (outline.Length - 2), mesh.Triangles.Length);
            // Puts a mesh corner through the child's scale and the parent's position: (-4.5, 6)
            // halves to (-2.25, 3) and ends at (-2.25, 4).
            Vector3 corner = child.TransformPoint(mesh.Vertices[0]);
            Assert.Equal(new Vector3(0f, 1f, 0f) + new Vector3(outline[0] * 0.5f, 0f), corner);
        }
    }

    [Fact]
    public void A_second_call_adds_a_second_set()
    {
        Record(2);
        ShowPasedMesh display = Display(Vector3.Zero);

        display.ProcessShowMeshsList();
        display.ProcessShowMeshsList();

        Assert.Equal(["Count list: 2", "Count list: 2"], _log.Lines);
        // Children of the first call are not removed, so two levels shown twice make four.
        Assert.Equal(4, display.Transform.ChildCount);
    }

    [Fact]
    public void An_outline_too_short_for_a_triangle_gives_an_empty_mesh()
    {
        HoldGameFieldBG record = Record(0);
        record.SetFieldPassedElement(0, [new(0f, 0f), new(1f, 0f)]);
        ShowPasedMesh display = Display(Vector3.Zero);

        display.ProcessShowMeshsList();

        Mesh mesh = display.Transform.GetChild(0).Owner.GetComponent<MeshFilter>()!.mesh!;
        // Both points are kept as vertices; only the triangles are missing.
        Assert.Equal(2, mesh.Vertices.Length);
        Assert.Empty(mesh.Triangles);
    }
}
