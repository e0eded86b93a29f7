/*
 * Checks how version 2 scene files place screen elements by 'anchor', 'offset' and 'size' inside a
 * parent rectangle. The good cases parse a small JSON scene, load it into a fresh GameEngine and
 * compare the resulting centre position with numbers worked out by hand. The bad cases stop at
 * SceneFile.Parse and compare the whole message, including line and column. One test uses
 * SceneProbe to show that the same key names keep their plain meaning on other components.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class ScreenPlacementTests
{
    // Box spans x 20..220, y 30..130; E sits on Group, which has no screen element, so E is placed in Box.
    private static string Scene(string placement, string parent) => $$"""
        { "version": 2, "objects": [
          { "name": "Box", "components": [{ "type": "Panel", "anchor": [0, 0], "offset": [20, 30], "size": [200, 100] }] },
          { "name": "Group", "parent": "#Box" },
          { "name": "E", "parent": {{parent}}, "components": [{ "type": "Label", {{placement}} }] }
        ] }
        """;

    /// <summary>
    /// The expected centre is the parent's corner + anchor * (parent size - own size) + offset +
    /// half the own size. Second row, x: 20 + 1 * (200 - 40) - 5 + 20 = 195; y: 30 + (100 - 20) - 5
    /// + 10 = 115. The row without an anchor lands in the middle of Box, and the row without a size
    /// behaves as 100 by 40. The "null" rows are placed in a screen of 540 by 960.
    /// </summary>
    [Theory]
    [InlineData("\"anchor\": [0, 0], \"size\": [40, 20]", "\"#Group\"", 40f, 40f)]
    [InlineData("\"anchor\": [1, 1], \"offset\": [-5, -5], \"size\": [40, 20]", "\"#Group\"", 195f, 115f)]
    [InlineData("\"anchor\": [0.5, 1], \"offset\": [0, 10], \"size\": [40, 20]", "\"#Group\"", 120f, 130f)]
    [InlineData("\"anchor\": [0.25, 0.75], \"size\": [0, 0]", "\"#Group\"", 70f, 105f)]
    [InlineData("\"size\": [40, 20]", "\"#Group\"", 120f, 80f)]
    [InlineData("\"anchor\": [0, 0]", "\"#Group\"", 70f, 50f)]
    [InlineData("\"anchor\": [1, 0], \"offset\": [-10, 10]", "null", 480f, 30f)]
    [InlineData("\"anchor\": [0.5, 0.5]", "null", 270f, 480f)]
    public void An_element_is_placed_in_its_nearest_ancestor_elements_rectangle_or_the_screen(string placement, string parent, float x, float y)
    {
        var engine = new GameEngine();
        SceneFile scene = SceneFile.Parse(Scene(placement, parent), "t.json");

        engine.LoadSceneNow(scene);

        Label label = engine.Find("E")!.GetComponent<Label>()!;
        Assert.Equal(new Vector2(x, y), label.position);
        // The parsed scene keeps its own list of placements, which must agree with what the engine
        // built from it.
        ScreenPlacement placed = scene.ScreenElements.Single(e => e.ObjectName == "E");
        Assert.Equal(label.Rect, placed.Rect);
        // The parent argument is raw JSON text, so an object without a parent is the word null,
        // not a null reference. In the other rows the parent rectangle must be Box's, though the
        // direct parent is Group.
        Assert.Equal(parent == "null" ? ScreenRect.WholeScreen : engine.Find("Box")!.GetComponent<Panel>()!.Rect, placed.Parent);
    }

    /// <summary>
    /// Box fills x 0..100 and y 900..960 at the bottom left of the screen. The button sits in its
    /// top right corner, so its centre is 0 + (100 - 10) + 5 = 95 and 900 + 5 = 905. Placing
    /// objects in file order would fail here, as Box is not yet known when E is read.
    /// </summary>
    [Fact]
    public void A_child_written_before_its_parent_is_placed_in_it()
    {
        var engine = new GameEngine();
        engine.LoadSceneNow(SceneFile.Parse("""
            { "version": 2, "objects": [
              { "name": "E", "parent": "#Box", "components": [{ "type": "Button", "anchor": [1, 0], "size": [10, 10] }] },
              { "name": "Box", "components": [{ "type": "Panel", "anchor": [0, 1], "size": [100, 60] }] }
            ] }
            """, "t.json"));

        Assert.Equal(new Vector2(95f, 905f), engine.Find("E")!.GetComponent<Button>()!.position);
    }

    [Fact]
    public void Placement_keys_belong_to_screen_elements_only()
    {
        // The probe's own offset and anchor fields, and the object's world position, mean what they always did.
        var engine = new GameEngine();
        // The registry is passed so that the type name SceneProbe can be found. Here "#P" is a
        // reference to the object itself, which the Transform field receives as that object's
        // transform.
        engine.LoadSceneNow(SceneFile.Parse("""
            { "version": 2, "objects": [
              { "name": "P", "position": [1, 2], "components": [{ "type": "SceneProbe", "offset": [3, 4], "anchor": "#P" }] }
            ] }
            """, "t.json", SceneProbe.Registry));

        GameObject p = engine.Find("P")!;
        Assert.Equal(new Vector2(3, 4), p.GetComponent<SceneProbe>()!.offset);
        Assert.Same(p.Transform, p.GetComponent<SceneProbe>()!.anchor);
        Assert.Equal(new Vector3(1, 2, 0), p.Transform.LocalPosition);
    }

    /// <summary>
    /// The numbers before each message are the line and column of the offending value or key. The
    /// last two rows have offsets that are each within range but centres that are not: 270 +
    /// 1000000 = 1000270, and for the nested label 480 - 999000 - 2000 + 0 = -1000520, since the
    /// label and its parent have equal heights and share a top edge before the offset.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 3, "objects": [] }""", "1:14: expected 1 or 2 for 'version', found 3")]
    [InlineData("""{ "version": "2", "objects": [] }""", "1:14: expected 1 or 2 for 'version', found \"2\"")]
    [InlineData("""{ "version": 1.5, "objects": [] }""", "1:14: expected 1 or 2 for 'version', found 1.5")]
    [InlineData("""{ "objects": [{ "name": "E", "components": [{ "type": "Label", "anchor": [0, 0] }] }] }""",
        "1:64: 'anchor' needs \"version\": 2 at the top of the file; in a version 1 file Label is placed by 'position', its centre on the screen (--tidy-scene converts one)")]
    [InlineData("""{ "version": 1, "objects": [{ "name": "E", "components": [{ "type": "Button", "offset": [0, 0] }] }] }""",
        "1:79: 'offset' needs \"version\": 2 at the top of the file; in a version 1 file Button is placed by 'position', its centre on the screen (--tidy-scene converts one)")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "E", "components": [{ "type": "Panel", "position": [270, 480] }] }] }""",
        "1:78: in a version 2 file Panel is placed in its parent by 'anchor' and 'offset', not by 'position'")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "E", "components": [{ "type": "Label", "anchor": [2, 0] }] }] }""", "1:89: expected a number from 0 to 1 in 'anchor', found 2")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "E", "components": [{ "type": "Label", "anchor": [0, -0.1] }] }] }""", "1:92: expected a number from 0 to 1 in 'anchor', found -0.1")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "E", "components": [{ "type": "Label", "anchor": [0.5] }] }] }""", "1:88: expected an [x, y] pair for 'anchor', found [0.5]")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "E", "components": [{ "type": "Label", "offset": "x" }] }] }""", "1:88: expected an [x, y] pair for 'offset', found \"x\"")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "E", "components": [{ "type": "Label", "offset": [1e7, 0] }] }] }""", "1:89: expected a number from -1000000 to 1000000 in 'offset', found 1e7")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "E", "components": [{ "type": "Camera", "anchor": [0, 0] }] }] }""", "1:79: Camera has no public field 'anchor'")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "E", "components": [{ "type": "Label", "offset": [1e6, 0] }] }] }""",
        "1:88: Label would be placed at [1000270, 480], outside the range from -1000000 to 1000000 for a centre")]
    [InlineData("""{ "version": 2, "objects": [{ "name": "A", "components": [{ "type": "Panel", "offset": [0, -999000] }] }, { "name": "B", "parent": "#A", "components": [{ "type": "Label", "anchor": [0.5, 0], "offset": [0, -2000] }] }] }""",
        "1:202: Label would be placed at [270, -1000520], outside the range from -1000000 to 1000000 for a centre")]
    public void A_bad_placement_names_its_place(string json, string expected)
    {
        // Parse alone must throw: no engine is involved, so a bad placement is found before
        // anything is loaded.
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json, "t.json"));
        Assert.Equal($"t.json:{expected}", e.Message);
    }
}
