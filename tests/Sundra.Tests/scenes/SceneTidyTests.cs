/*
 * Runs SceneTidy on scene files in a temporary folder and checks its exit code, its messages and
 * what it leaves on disk. A tidy run rewrites palette entries that clash or are not opaque, a
 * palette in order leaves the file alone, and a bad file gives code 2 with its place and problem.
 * Each test works on its own copy or text, so the fixtures stay as they are.
 */
using System.Text.Json.Nodes;

namespace Sundra.Tests;

public sealed class SceneTidyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-tidy-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string CopyFixture(string name)
    {
        string target = Path.Combine(_folder, name);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", name), target);
        return target;
    }

    private string Write(string text)
    {
        string target = Path.Combine(_folder, "scene.json");
        File.WriteAllText(target, text);
        return target;
    }

    /// <summary>
    /// Relies on the layout of palette-scene.json, where the second object carries the palette in
    /// its first component.
    /// </summary>
    private static JsonArray PaletteOf(JsonNode scene) => scene["objects"]![1]!["components"]![0]!["itemColorList"]!.AsArray();

    [Fact]
    public void A_planted_temporary_link_is_not_followed_and_a_linked_scene_is_tidied_through_its_link()
    {
        _ = new GameEngine { Random = new SeededRandom(3) };
        string real = CopyFixture("palette-scene.json");
        string link = Path.Combine(_folder, "scene.json");
        File.CreateSymbolicLink(link, real);
        string victim = Path.Combine(_folder, "victim");
        File.WriteAllText(victim, "untouched");
        // With process id 1234 the planted links are .scene.json.1234.tmp and
        // .palette-scene.json.1234.tmp, one for the link's name and one for its target's. Writing
        // through either would change the victim's text.
        foreach (string name in new[] { "scene.json", "palette-scene.json" })
            File.CreateSymbolicLink(Path.Combine(_folder, $".{name}.{Environment.ProcessId}.tmp"), victim);

        int code = SceneTidy.Run(link, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal("untouched", File.ReadAllText(victim));
        // The link must still be a link to the same target, which fails if the tidied file is
        // moved over the link itself.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.Equal("\"#ff0000\"", PaletteOf(JsonNode.Parse(File.ReadAllText(real))!)[0]!.ToJsonString());
    }

    [Fact]
    public void Tidy_scene_changes_only_the_palette_and_replaces_the_file_whole()
    {
        _ = new GameEngine { Random = new SeededRandom(3) };
        string path = CopyFixture("palette-scene.json");
        JsonNode before = JsonNode.Parse(File.ReadAllText(path))!;
        var output = new StringWriter();
        var error = new StringWriter();

        int code = SceneTidy.Run(path, output, error);

        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        JsonNode after = JsonNode.Parse(File.ReadAllText(path))!;
        JsonArray palette = PaletteOf(after);
        Assert.Equal("\"#ff0000\"", palette[0]!.ToJsonString());
        // Entry 1 was [1,0,0,0.5], red like entry 0 but half transparent. It must come back opaque
        // and no longer pure red, while entry 2 only gains full alpha and entry 3, with no alpha
        // of its own, stays as written.
        float[] replaced = palette[1]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        Assert.Equal(1f, replaced[3]);
        Assert.NotEqual([1f, 0f, 0f], replaced[..3]);
        Assert.Equal("[0,1,0,1]", palette[2]!.ToJsonString());
        Assert.Equal("[0.2,0.4,0.6]", palette[3]!.ToJsonString());
        // Scene files hold colour components from 0 to 1.
        Assert.All(palette.OfType<JsonArray>().SelectMany(c => c), v => Assert.InRange(v!.GetValue<float>(), 0f, 1f));

        // Putting the new palette into the old tree makes the two equal only if nothing else
        // changed. The clone is needed because a JsonNode can have just one parent.
        PaletteOf(before).ReplaceWith(palette.DeepClone());
        Assert.True(JsonNode.DeepEquals(before, after));
        // The folder holds just the scene again, so no temporary file was left behind.
        Assert.Equal(["palette-scene.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        string printed = output.ToString();
        Assert.Contains("Palette.ItemColorManager.itemColorList[1]: [1,0,0,0.5] -> [", printed);
        Assert.Contains("Palette.ItemColorManager.itemColorList[2]: \"#00ff0000\" -> [0,1,0,1]", printed);
        Assert.DoesNotContain("itemColorList[0]", printed);
    }

    [Fact]
    public void A_tidy_palette_leaves_the_file_untouched()
    {
        string path = Write("""{ "objects": [ { "name": "P", "components": [ { "type": "ItemColorManager", "itemColorList": ["#ff0000", "#00ff00"] } ] } ] }""");
        byte[] before = File.ReadAllBytes(path);
        var output = new StringWriter();

        Assert.Equal(0, SceneTidy.Run(path, output, TextWriter.Null));

        // Compares bytes, not parsed JSON, so that even a change of spacing would fail.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Contains("already tidy", output.ToString());
    }

    /// <summary>
    /// Lines and columns count from 1. In the first case the second line has "P" in columns 13 to
    /// 15 and a space in 16, so the missing comma is noticed at column 17, where "components"
    /// begins.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [\n  { \"name\": \"P\" \"components\": [] } ] }", "scene.json:2:17: malformed JSON: ")]
    [InlineData("{ \"objects\": [ { \"name\": \"P\", \"components\": [\n    { \"type\": \"ItemColorManager\", \"itemColorList\": [\"#ff0000\", \"red\"] } ] } ] }",
        "scene.json:2:64: expected a colour \"#rrggbb\", \"#rrggbbaa\", [r, g, b] or [r, g, b, a] in 'itemColorList', found \"red\"")]
    [InlineData("{ \"objects\": [ { \"name\": \"P\", \"components\": [\n    { \"type\": \"ItemColorManager\", \"itemColorList\": 4 } ] } ] }",
        "scene.json:2:52: expected an array for 'itemColorList', found 4")]
    [InlineData("[1, 2]", "scene.json:1:1: expected a scene object { \"name\": ..., \"objects\": [...] }, found [1, 2]")]
    public void Bad_file_names_file_place_and_problem_and_stays_as_it_was(string text, string expected)
    {
        string path = Write(text);
        var error = new StringWriter();

        int code = SceneTidy.Run(path, TextWriter.Null, error);

        Assert.Equal(2, code);
        // The start is enough, as the parser's own wording follows the malformed JSON message.
        Assert.StartsWith(Path.Combine(_folder, expected), error.ToString());
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void Missing_file_is_a_bad_file()
    {
        var error = new StringWriter();

        Assert.Equal(2, SceneTidy.Run(Path.Combine(_folder, "none.json"), TextWriter.Null, error));
        Assert.Contains("none.json:1:1: cannot read the file", error.ToString());
    }
}
