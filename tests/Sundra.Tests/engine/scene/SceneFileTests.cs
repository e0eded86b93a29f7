/*
 * Checks how scene JSON is read, refused and built into engine objects. Bad input goes through
 * SceneFile.Parse, FromBytes or Load and must throw a SceneFileException whose whole message, with
 * file, line and column, is compared. Good input is loaded into a GameEngine and its objects are
 * read back. Most tests pass SceneProbe.Registry so that scenes can name the SceneProbe component,
 * whose fields cover the kinds of value a scene can set.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class SceneFileTests
{
    [Theory]
    [InlineData("""{ "speed": "fast" }""", "1:79: expected a number for 'speed', found \"fast\"")]
    [InlineData("""{ "speed": "é \"q\" <x>" }""", "1:79: expected a number for 'speed', found \"é \\\"q\\\" <x>\"")]
    [InlineData("""{ "count": 1.5 }""", "1:79: expected a whole number for 'count', found 1.5")]
    [InlineData("""{ "count": 3000000000 }""", "1:79: 3000000000 is out of range for 'count'")]
    [InlineData("""{ "flag": 1 }""", "1:78: expected true or false for 'flag', found 1")]
    [InlineData("""{ "title": null }""", "1:79: expected a string for 'title', found null")]
    [InlineData("""{ "mode": "NorthSouth" }""", "1:78: expected one of \"Idle\", \"North_South\", \"East_West\" for 'mode', found \"NorthSouth\"")]
    [InlineData("""{ "mode": 7 }""", "1:78: expected one of \"Idle\", \"North_South\", \"East_West\" for 'mode', found 7")]
    [InlineData("""{ "offset": [1, 2, 3] }""", "1:80: expected an [x, y] pair for 'offset', found [1, 2, 3]")]
    [InlineData("""{ "point": [1] }""", "1:79: expected an [x, y] or [x, y, z] array for 'point', found [1]")]
    [InlineData("""{ "tint": "#12345" }""", "1:78: expected a colour \"#rrggbb\", \"#rrggbbaa\", [r, g, b] or [r, g, b, a] for 'tint', found \"#12345\"")]
    [InlineData("""{ "tint": [1, 2, 0] }""", "1:82: colour components go from 0 to 1, found 2 in 'tint'")]
    [InlineData("""{ "curve": [[0, 0]] }""", "1:79: expected a curve {\"keys\": [[time, value, inTangent, outTangent], ...]} for 'curve', found [[0, 0]]")]
    [InlineData("""{ "corners": [[0, 0], [1]] }""", "1:90: expected an [x, y] pair in 'corners', found [1]")]
    [InlineData("""{ "weights": 1 }""", "1:81: expected an array for 'weights', found 1")]
    [InlineData("""{ "target": "Other" }""", "1:80: expected a reference \"#ObjectName\" or null for 'target', found \"Other\"")]
    [InlineData("""{ "target": "#missing" }""", "1:80: no object named 'missing' for 'target'")]
    [InlineData("""{ "group": ["#Other", "#nobody"] }""", "1:90: no object named 'nobody' for 'group'")]
    [InlineData("""{ "partner": "#Other" }""", "1:81: object 'Other' has no SceneProbe for 'partner'")]
    [InlineData("""{ "fixedValue": 4 }""", "1:70: SceneProbe.fixedValue is read-only and cannot be set from a scene")]
    [InlineData("""{ "mesh": null }""", "1:78: SceneProbe.mesh has type Mesh, which a scene file cannot set")]
    [InlineData("""{ "enabled": "no" }""", "1:81: expected true or false for 'enabled', found \"no\"")]
    [InlineData("""{ "Speed": 1 }""", "1:70: SceneProbe has no public field 'Speed'")]
    [InlineData("""{ "speed": 1, "speed": 2 }""", "1:82: duplicate key 'speed' (first at line 1)")]
    [InlineData("""{ "speed": 1, "sp\u0065ed": 2 }""", "1:82: duplicate key 'speed' (first at line 1)")]
    [InlineData("""{ "speed": "f\u0061st" }""", "1:79: expected a number for 'speed', found \"fast\"")]
    [InlineData("""{ "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa": 1 }""", "1:70: SceneProbe has no public field 'aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa'")]
    public void A_bad_field_value_names_its_place_and_what_was_expected(string fields, string expected)
    {
        // The probe's first field key lands at column 70.
        string json = """{ "objects": [ { "name": "P", "components": [{ "type": "SceneProbe", """ + fields[2..]
            + """ ] }, { "name": "Other" } ] }""";

        // The row's opening brace and space were cut off by fields[2..], and its own closing brace
        // ends the component. The second object, Other, has no components, so a reference to it as
        // a SceneProbe fails although the name exists.
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json, "t.json", SceneProbe.Registry));

        Assert.Equal($"t.json:{expected}", e.Message);
    }

    /// <summary>
    /// These errors concern the object around the components. A missing key is reported at the
    /// object's opening brace, a bad value at the value, and a parent loop at the parent of the
    /// first object in it. In the last row the tab and the accented letter count as one column
    /// each, which puts the value at 29.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [{ "name": "A", "parent": "#A" }] }""", "1:40: 'A' cannot be its own parent")]
    [InlineData("""{ "objects": [{ "name": "A", "parent": "#B" }, { "name": "B", "parent": "#A" }] }""", "1:40: 'A' is its own ancestor (the parents form a loop)")]
    [InlineData("""{ "objects": [{ "name": "A" }, { "name": "B", "parent": "#A", "keepOnLoad": true }] }""", "1:57: 'B' is kept across loads, so it must be a root object (it has a parent)")]
    [InlineData("""{ "objects": [{ "name": "" }] }""", "1:25: an object's name cannot be empty")]
    [InlineData("""{ "objects": [{ "tag": "x" }] }""", "1:15: an object needs a \"name\"")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "speed": 1 }] }] }""", "1:45: a component needs a \"type\"")]
    [InlineData("""{ "objects": [{ "name": "A", "colour": "#fff" }] }""", "1:30: unknown key 'colour' for an object (expected name, tag, layer, active, parent, position, rotation, scale, keepOnLoad, components)")]
    [InlineData("""{ "objects": [{ "name": "A", "layer": "" }] }""", "1:39: unknown layer \"\" (layers: \"Default\", \"TransparentFX\", \"Ignore Raycast\", \"UI\", \"Boundary\", \"Ball\", \"CutLines\", \"Item\")")]
    [InlineData("{\n  \"objects\": [\n\t{ \"name\": \"é\", \"position\": 1 }\n  ]\n}", "3:29: expected an [x, y] or [x, y, z] array for 'position', found 1")]
    public void A_bad_object_names_its_place(string json, string expected)
    {
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json, "t.json", SceneProbe.Registry));
        Assert.Equal($"t.json:{expected}", e.Message);
    }

    /// <summary>
    /// The place counts characters, not bytes, up to the first byte that breaks UTF-8. In the third
    /// row C0 is the ninth byte but at column 8, since C3 A9 before it is one character. In the
    /// sixth the leading byte order mark is not counted, so 80, also the ninth byte, is at column
    /// 6. A sequence cut short is reported at its first byte. The last row is valid UTF-8 and fails
    /// later, on its escape, at the string's opening quote.
    /// </summary>
    [Theory]
    [InlineData("7B 22 6E 61 6D 65 22 3A 20 22 FF 22 7D", "1:11: the file is not UTF-8 text (byte 0xFF here); save it as UTF-8")]
    [InlineData("7B 0A 22 6E C3 22 3A 20 31 7D", "2:3: the file is not UTF-8 text (byte 0xC3 here); save it as UTF-8")]
    [InlineData("7B 22 C3 A9 22 3A 20 22 C0 AF 22 7D", "1:8: the file is not UTF-8 text (byte 0xC0 here); save it as UTF-8")]
    [InlineData("7B 2F 2F 20 ED A0 80 0A 7D", "1:5: the file is not UTF-8 text (byte 0xED here); save it as UTF-8")]
    [InlineData("7B 22 6E 61 6D 65 22 3A 20 22 E2 82", "1:11: the file is not UTF-8 text (byte 0xE2 here); save it as UTF-8")]
    [InlineData("EF BB BF 7B 22 6E 22 3A 80 7D", "1:6: the file is not UTF-8 text (byte 0x80 here); save it as UTF-8")]
    [InlineData("7B 22 6E 61 6D 65 22 3A 20 22 5C 75 64 38 30 30 22 7D", "1:10: malformed JSON: the string holds an invalid \\u escape (half of a surrogate pair)")]
    public void A_scene_that_is_not_UTF_8_text_names_the_first_bad_byte(string hex, string expected)
    {
        byte[] bytes = Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

        // FromBytes is used because a C# string could not carry the invalid bytes to the reader.
        var e = Assert.Throws<SceneFileException>(() => SceneFile.FromBytes(bytes, "t.json", SceneProbe.Registry));

        Assert.Equal($"t.json:{expected}", e.Message);
    }

    [Fact]
    public void Places_on_one_long_line_count_characters_from_the_line_start()
    {
        // Thousands of objects on one line, accents before the bad value, and an error found after the whole file was read.
        var json = new System.Text.StringBuilder("""{ "objects": [""");
        // The names differ, so no duplicate-name error comes first. Each holds one accented
        // letter, so a count in UTF-8 bytes would be 3000 columns too high.
        for (int i = 0; i < 3000; i++)
            json.Append($$"""{ "name": "é{{i}}" }, """);
        // Columns start at 1, so the next character appended stands at Length + 1.
        int column = json.Length + 1;
        json.Append("""{ "name": "last", "parent": "#nobody" }, { "name": "end" } ] }""");
        // Moves from the object's brace to the opening quote of "#nobody", where the error must
        // point.
        int parentColumn = column + """{ "name": "last", "parent": """.Length;

        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json.ToString(), "t.json", SceneProbe.Registry));

        Assert.Equal($"t.json:1:{parentColumn}: no object named 'nobody' for 'parent'", e.Message);
    }

    [Fact]
    public void A_file_too_large_for_a_scene_is_refused_with_a_message()
    {
        string dir = Directory.CreateTempSubdirectory("sundra-scene-").FullName;
        try
        {
            string path = Path.Combine(dir, "huge.json");
            // One byte over the limit is the smallest size that must be refused. SetLength gives
            // the file that size without writing the content, and the using block closes it before
            // Load opens it.
            using (FileStream f = File.Create(path))
                f.SetLength(SafeFile.MaxReadBytes + 1);

            var e = Assert.Throws<SceneFileException>(() => SceneFile.Load(path));

            // The message speaks of the size, not of bad JSON, so the file is refused before its
            // content is parsed.
            Assert.Equal($"{path}:1:1: cannot read the file: it is larger than 16 MB, more than the game reads", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Limits apply to the scene's step, to an object's position, rotation and scale, and to
    /// component fields. The message says "for" when the value is a single number and "in" when it
    /// is an element of an array or curve, and quotes the number as the file writes it. Values such
    /// as 1e39, too large for a float, get the same range message, and 1e308 is refused for precise
    /// although a double can hold it.
    /// </summary>
    [Theory]
    [InlineData("""{ "physicsStep": 1e-9 }""", "1:18: expected a number from 0.001 to 0.1 for 'physicsStep', found 1e-9")]
    [InlineData("""{ "physicsStep": 0 }""", "1:18: expected a number from 0.001 to 0.1 for 'physicsStep', found 0")]
    [InlineData("""{ "physicsStep": -0.01 }""", "1:18: expected a number from 0.001 to 0.1 for 'physicsStep', found -0.01")]
    [InlineData("""{ "physicsStep": 0.2 }""", "1:18: expected a number from 0.001 to 0.1 for 'physicsStep', found 0.2")]
    [InlineData("""{ "physicsStep": 1e39 }""", "1:18: expected a number from 0.001 to 0.1 for 'physicsStep', found 1e39")]
    [InlineData("""{ "objects": [{ "name": "A", "position": [0, 1e7] }] }""", "1:46: expected a number from -1000000 to 1000000 in 'position', found 1e7")]
    [InlineData("""{ "objects": [{ "name": "A", "rotation": -1e300 }] }""", "1:42: expected a number from -1000000 to 1000000 for 'rotation', found -1e300")]
    [InlineData("""{ "objects": [{ "name": "A", "scale": [1, 1, 1e5] }] }""", "1:46: expected a number from -10000 to 10000 in 'scale', found 1e5")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "SceneProbe", "speed": 1e30 }] }] }""", "1:78: expected a number from -1000000 to 1000000 for 'speed', found 1e30")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "SceneProbe", "precise": 1e308 }] }] }""", "1:80: expected a number from -1000000 to 1000000 for 'precise', found 1e308")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "SceneProbe", "limited": 10.5 }] }] }""", "1:80: expected a number from 0 to 10 for 'limited', found 10.5")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "SceneProbe", "limitedCount": 0 }] }] }""", "1:85: expected a whole number from 1 to 5 for 'limitedCount', found 0")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "SceneProbe", "fractions": [0, 1, 1.01] }] }] }""", "1:89: expected a number from 0 to 1 in 'fractions', found 1.01")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "SceneProbe", "unitOffset": [-2, 0] }] }] }""", "1:84: expected a number from -1 to 1 in 'unitOffset', found -2")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "SceneProbe", "curve": { "keys": [[0, 0], [1, 1e9]] } }] }] }""", "1:101: expected a number from -1000000 to 1000000 in 'curve', found 1e9")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "Camera", "orthographicSize": 0 }] }] }""", "1:85: expected a number from 0.01 to 10000 for 'orthographicSize', found 0")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "Label", "fontSize": 100000 }] }] }""", "1:76: expected a number from 1 to 256 for 'fontSize', found 100000")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "ParticleEmitter", "emitInterval": 1e-9 }] }] }""", "1:90: expected a number from 0.001 to 60 for 'emitInterval', found 1e-9")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "CircleCollider2D", "radius": -1 }] }] }""", "1:85: expected a number from 0.001 to 10000 for 'radius', found -1")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "CameraShake", "decreaseFactor": 0 }] }] }""", "1:88: expected a number from 0.001 to 1000 for 'decreaseFactor', found 0")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "PlayerController", "moveSpeed": 1e6 }] }] }""", "1:88: expected a number from 0 to 120 for 'moveSpeed', found 1e6")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "GameManager", "targetFrameRate": 0 }] }] }""", "1:89: expected a whole number from 1 to 1000 for 'targetFrameRate', found 0")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "DrawLines", "timeWaitingShoot": 0 }] }] }""", "1:88: expected a number from 0.01 to 60 for 'timeWaitingShoot', found 0")]
    public void A_number_outside_its_range_names_its_place_and_the_range(string json, string expected)
    {
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json, "t.json", SceneProbe.Registry));
        Assert.Equal($"t.json:{expected}", e.Message);
    }

    /// <summary>
    /// Both ends of a range are allowed. A scale of two numbers leaves z at 1, and a rotation of
    /// 720 is kept, not wrapped to 0. The count of -2000000000 shows that a whole-number field
    /// without a range of its own is not held to the million that limits speed.
    /// </summary>
    [Theory]
    [InlineData("""{ "physicsStep": 0.001 }""", "step 0.001")]
    [InlineData("""{ "physicsStep": 0.1 }""", "step 0.1")]
    [InlineData("""{ "objects": [{ "name": "A", "position": [-1e6, 1e6, 0], "scale": [-1e4, 1e4], "rotation": 720 }] }""", "A at -1000000 1000000 0, scale -10000 10000 1, turned 720")]
    [InlineData("""{ "objects": [{ "name": "A", "components": [{ "type": "SceneProbe", "limited": 10, "limitedCount": 5, "fractions": [0, 1], "unitOffset": [-1, 1], "count": -2000000000 }] }] }""", "A at 0 0 0, scale 1 1 1, turned 0; limited 10, limitedCount 5, fractions 0 1, unitOffset -1 1, count -2000000000")]
    public void A_number_at_the_ends_of_its_range_loads_as_written(string json, string expected)
    {
        SceneFile scene = SceneFile.Parse(json, "t.json", SceneProbe.Registry);
        var engine = new GameEngine();
        engine.LoadSceneNow(scene);

        Assert.Equal(expected, Loaded(engine));
    }

    /// <summary>The step, or the object A and its probe's ranged fields, as loaded.</summary>
    private static string Loaded(GameEngine engine)
    {
        // Keeps the decimal point in "0.001" on machines whose culture writes a comma.
        var c = System.Globalization.CultureInfo.InvariantCulture;
        // The rows that set only physicsStep have no object A, and this is how they are told
        // apart.
        if (engine.Find("A") is not { } a)
            return string.Create(c, $"step {engine.FixedStep}");
        Transform t = a.Transform;
        string loaded = string.Create(c,
            $"A at {t.LocalPosition.X} {t.LocalPosition.Y} {t.LocalPosition.Z}, scale {t.LocalScale.X} {t.LocalScale.Y} {t.LocalScale.Z}, turned {t.LocalEulerZ}");
        // The transform row has no probe, so its text ends after the rotation.
        if (a.GetComponent<SceneProbe>() is { } p)
            loaded += string.Create(c,
                $"; limited {p.limited}, limitedCount {p.limitedCount}, fractions {string.Join(' ', p.fractions)}, unitOffset {p.unitOffset.X} {p.unitOffset.Y}, count {p.count}");
        return loaded;
    }

    /// <summary>
    /// An operation is checked while parsing, against the component that would run it: the target
    /// for a Button, the caller for call, and the probe itself for selfCall. Names are
    /// case-sensitive, so ping is not Ping. A target without an operation is reported at the
    /// target's value, an operation without a target at the operation's value. An empty expected
    /// text means the scene must parse.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Button", "target": "#Other", "operation": "Ping" }""", "")]
    [InlineData("""{ "type": "Button", "target": "#Other", "operation": "ping" }""", "1:99: SceneProbe has no operation 'ping' for 'operation' (operations: Ping, Pong)")]
    [InlineData("""{ "type": "Button", "target": "#Other", "operation": "" }""", "1:76: Button.target is set but 'operation' names none of its operations (operations: Ping, Pong)")]
    [InlineData("""{ "type": "Button", "target": "#Other" }""", "1:76: Button.target is set but 'operation' names none of its operations (operations: Ping, Pong)")]
    [InlineData("""{ "type": "Button", "operation": "Ping" }""", "1:79: 'operation' names the operation 'Ping' but 'target' does not say whose")]
    [InlineData("""{ "type": "Button", "target": null, "operation": "Ping" }""", "1:95: 'operation' names the operation 'Ping' but 'target' does not say whose")]
    [InlineData("""{ "type": "Button", "target": "#Cam", "operation": "Ping" }""", "1:97: Camera has no operation 'Ping' for 'operation' (Camera has no operations)")]
    [InlineData("""{ "type": "Button", "target": "#UI", "operation": "StartGam" }""", "1:96: UIManager has no operation 'StartGam' for 'operation' (operations: CancelQuit, ChangePolygonHandler, ConfirmQuit, EndGame, HideHowToPlay, HideSettingsUI, PauseGame, QuitGame, RestartGame, ResumeGame, ShowGameOverUI, ShowHintAgain, ShowHowToPlay, ShowSettingsUI, StartGame, ToggleFullscreen, TogglePassedFields, ToggleReducedMotion)")]
    [InlineData("""{ "type": "Button", "target": "#UI", "operation": "StartGame" }""", "")]
    [InlineData("""{ "type": "SceneProbe", "caller": "#Other", "call": "Pong", "selfCall": "Ping" }""", "")]
    [InlineData("""{ "type": "SceneProbe", "caller": "#Other", "call": "Pung" }""", "1:98: SceneProbe has no operation 'Pung' for 'call' (operations: Ping, Pong)")]
    [InlineData("""{ "type": "SceneProbe", "selfCall": "Pung" }""", "1:82: SceneProbe has no operation 'Pung' for 'selfCall' (operations: Ping, Pong)")]
    public void Every_operation_a_scene_names_is_one_its_component_declares(string component, string expected)
    {
        // The component under test starts at column 46, so in a Button the value of a target that
        // follows the type is at 76. The other three objects are there to be named as targets: one
        // with operations Ping and Pong, a Camera with none and a UIManager with many.
        string json = """{ "objects": [ { "name": "P", "components": [""" + component
            + """] }, { "name": "Other", "components": [{ "type": "SceneProbe" }] }, { "name": "Cam", "components": [{ "type": "Camera" }] }, { "name": "UI", "components": [{ "type": "UIManager" }] } ] }""";

        if (expected.Length == 0)
        {
            // No assertion is needed: an exception from Parse fails the row.
            SceneFile.Parse(json, "t.json", SceneProbe.Registry);
            return;
        }
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json, "t.json", SceneProbe.Registry));
        Assert.Equal($"t.json:{expected}", e.Message);
    }

    [Fact]
    public void A_button_runs_the_operation_its_target_declares()
    {
        var engine = new GameEngine();
        // The button comes before the object it targets, so the reference can be resolved only
        // once the later object is known.
        engine.LoadSceneNow(SceneFile.Parse(
            """{ "objects": [ { "name": "B", "components": [{ "type": "Button", "target": "#Other", "operation": "Ping" }] }, { "name": "Other", "components": [{ "type": "SceneProbe" }] } ] }""",
            "t.json", SceneProbe.Registry));

        Assert.True(engine.Find("B")!.GetComponent<Button>()!.Press());
        // Exactly one ping: the press must reach the operation once, and loading the scene must
        // not run it.
        Assert.Equal(1, engine.Find("Other")!.GetComponent<SceneProbe>()!.Pings);
    }

    /// <summary>
    /// Loads one fixture that sets a field of each kind and compares the built objects with what it
    /// holds. The expected values mirror scenes/every-kind.json, so the two must be changed
    /// together; two more tests here rely on the same file.
    /// </summary>
    [Fact]
    public void Every_value_kind_lands_in_its_field()
    {
        var engine = new GameEngine();
        var scene = SceneFile.Load(Fixtures.Path("scenes/every-kind.json"), SceneProbe.Registry);

        engine.LoadSceneNow(scene);

        Assert.Equal(0.01f, engine.FixedStep);
        Assert.Equal("every kind", scene.DeclaredName);
        // Root is inactive at this point, so Find must return inactive objects too.
        GameObject root = engine.Find("Root")!;
        GameObject child = engine.Find("Child")!;
        Assert.Equal("Player", root.Tag);
        Assert.Equal(GameLayers.Ball, root.Layer);
        Assert.False(root.ActiveSelf);
        Assert.Same(root.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.LocalPosition);
        Assert.Equal(90f, child.Transform.LocalEulerZ);
        Assert.Equal(new Vector3(2, 3, 1), child.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, -10), root.Transform.LocalPosition);

        // Cast throws on any other type, so Child may hold only probes in the fixture. Their order
        // matters: the first carries most of the values, the second the variants checked further
        // down.
        var probes = child.Components.Cast<SceneProbe>().ToArray();
        SceneProbe p = probes[0];
        SceneProbe rootProbe = root.GetComponent<SceneProbe>()!;
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(0.1, p.precise);
        Assert.Equal(-7, p.count);
        Assert.Equal(9_000_000_000L, p.big);
        Assert.True(p.flag);
        Assert.Equal("héllo", p.title);
        Assert.Equal(ProbeMode.North_South, p.mode);
        Assert.Equal(new Vector2(1.5f, -2f), p.offset);
        Assert.Equal(new Vector3(1, 2, 3), p.point);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), p.tint);
        Assert.Equal(0.5f, p.curve!.Evaluate(0.5f), 5);
        Assert.Same(root, p.target);
        Assert.Same(root.Transform, p.anchor);
        Assert.Same(rootProbe, p.partner);
        Assert.Same(rootProbe, p.anyComponent);
        Assert.Equal([1f, 2.5f], p.weights);
        Assert.Equal([Vector2.Zero, new Vector2(1, 2)], p.corners);
        // A null in a list of references keeps its place; it is not skipped.
        Assert.Equal([root, null, child], p.group);
        Assert.Equal(["Space", "Enter"], p.keys);

        Assert.Equal(ProbeMode.East_West, probes[1].mode);
        Assert.Equal(new Color(0.5f, 0.25f, 1f), probes[1].tint);
        Assert.Null(probes[1].partner);
        Assert.False(probes[1].Enabled);
        // Root is inactive, and so is its child.
        Assert.False(rootProbe.IsActiveAndEnabled);
        Assert.False(p.IsActiveAndEnabled);
        root.SetActive(true);
        Assert.True(p.IsActiveAndEnabled);
        // Still false with Root active, because this probe is itself disabled: both the component
        // and its object's ancestors must be on.
        Assert.False(probes[1].IsActiveAndEnabled);
    }

    /// <summary>
    /// SeenAtCreation is what the probe recorded when it was told of its creation. It already holds
    /// the speed 2.5 and the name Root, so plain values and references to other objects must be
    /// filled in before that call; otherwise a component would start from defaults.
    /// </summary>
    [Fact]
    public void Fields_and_references_are_set_before_the_components_hear_they_exist()
    {
        var engine = new GameEngine();
        engine.LoadSceneNow(SceneFile.Load(Fixtures.Path("scenes/every-kind.json"), SceneProbe.Registry));

        var p = engine.Find("Child")!.GetComponent<SceneProbe>()!;
        Assert.Equal("2.5|Root|True", p.SeenAtCreation);
    }

    /// <summary>
    /// One parsed scene is built twice, as happens when a level restarts. If the builds shared an
    /// array or a curve, a change made during one run would show up in the next.
    /// </summary>
    [Fact]
    public void Each_build_gets_its_own_arrays_and_curves()
    {
        var scene = SceneFile.Load(Fixtures.Path("scenes/every-kind.json"), SceneProbe.Registry);
        var engine = new GameEngine();
        engine.LoadSceneNow(scene);
        SceneProbe first = engine.Find("Child")!.GetComponent<SceneProbe>()!;
        engine.LoadSceneNow(scene);
        SceneProbe second = engine.Find("Child")!.GetComponent<SceneProbe>()!;

        Assert.NotSame(first, second);
        Assert.NotSame(first.weights, second.weights);
        Assert.NotSame(first.curve, second.curve);
        // References must lead to the objects of the new build, not to those of the first.
        Assert.Same(engine.Find("Root"), second.target);
        // Loading again ends the life of the earlier objects, even when a test still holds them.
        Assert.False(first.IsAlive);
    }

    /// <summary>
    /// Loose has no children, as Child had none before the call. If childless transforms shared one
    /// list that could be changed, Grandchild would turn up under Loose as well.
    /// </summary>
    [Fact]
    public void A_child_given_to_an_object_without_children_is_that_object_s_alone()
    {
        var engine = new GameEngine();
        engine.LoadSceneNow(SceneFile.Load(Fixtures.Path("scenes/every-kind.json"), SceneProbe.Registry));
        GameObject child = engine.Find("Child")!;
        var loose = new GameObject(engine, "Loose");
        var grandchild = new GameObject(engine, "Grandchild");

        grandchild.Transform.SetParent(child.Transform);

        Assert.Equal([grandchild.Transform], child.Transform.Children);
        Assert.Empty(loose.Transform.Children);
        // Root must still list only Child: a grandchild belongs to its direct parent.
        Assert.Equal([child.Transform], engine.Find("Root")!.Transform.Children);
    }

    [Fact]
    public void The_shipped_scenes_load_by_name()
    {
        // The engine turns a scene name into a scene through this resolver, so it has to be set
        // before loading by name.
        var engine = new GameEngine { SceneResolver = SceneFile.Load };

        engine.LoadSceneNow("empty");

        Assert.Equal("empty", engine.ActiveSceneName);
        Assert.NotNull(engine.MainCamera);
        Assert.NotNull(CameraShake.Of(engine));
    }

    /// <summary>
    /// A bare name is looked up among the shipped scenes, and the message gives the path it stands
    /// for. Only the start and one known name are compared, so adding a scene does not break the
    /// test.
    /// </summary>
    [Fact]
    public void An_unknown_scene_name_lists_the_shipped_scenes()
    {
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Load("nosuch"));
        Assert.StartsWith("scenes/nosuch.json:1:1: cannot read the file: no such scene (scenes: ", e.Message, StringComparison.Ordinal);
        Assert.Contains("empty", e.Message, StringComparison.Ordinal);
    }
}
