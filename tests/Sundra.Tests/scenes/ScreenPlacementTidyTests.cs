/*
 * Checks the conversion of version 1 scene files, whose screen elements hold a centre position, to
 * the latest version, whose elements hold an anchor and an offset. The tests on files run
 * SceneTidy.Run in a temporary folder and compare built rectangles, rewritten text or messages.
 * The two properties work in memory instead: Chains makes random numbers, Chain writes them as a
 * scene of three nested elements, and Convert passes it to ScreenPlacementTidy.ToLatest. Where
 * rectangles are compared they must be equal, with no tolerance.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Sundra.Tests;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters because
/// ClassState.ResetAll acts on state shared by the whole process.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class ScreenPlacementTidyTests : IDisposable
{
    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-placement-").FullName;

    public void Dispose()
    {
        ClassState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Every screen element's rectangle once built, by object name and place among its object's components.</summary>
    private static Dictionary<(string, int), ScreenRect> BuiltRects(SceneFile scene)
    {
        var engine = new GameEngine();
        // Registered before the scene loads, and over in-memory preferences, so no best score
        // stored on the machine can reach the layout.
        engine.Services.Set(new ScoreService(new MemoryPreferences(), ScoreKeys.Best));
        engine.LoadSceneNow(scene);
        var rects = new Dictionary<(string, int), ScreenRect>();
        // Add throws on a repeated key, so two objects of one name with an element at the same
        // component index fail the test instead of one hiding the other.
        foreach (UiElement e in engine.FindObjectsOfType<UiElement>())
            rects.Add((e.Owner.Name, e.Owner.Components.ToList().IndexOf(e)), e.Rect);
        // A test builds two scenes in a row; the reset keeps the second from starting with what
        // the first left behind.
        ClassState.ResetAll();
        return rects;
    }

    // The fixtures are the shipped scenes as they were in version 1, before --tidy-scene converted them.
    [Theory]
    [InlineData("main")]
    [InlineData("boot")]
    public void The_converted_scene_lays_every_element_out_where_the_old_one_did(string name)
    {
        // SceneTidy.Run rewrites the file it is given, so it gets a copy, and the old rectangles
        // must be taken before it runs. The fixture itself is checked below to be still at version
        // 1.
        string old = Path.Combine(_folder, name + ".json");
        File.Copy(Fixtures.Path($"scenes/{name}-version1.json"), old);
        Dictionary<(string, int), ScreenRect> before = BuiltRects(SceneFile.Load(old));

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, SceneTidy.Run(old, output, error));

        Assert.Equal("", error.ToString());
        SceneFile tidied = SceneFile.Load(old);
        Assert.Equal(SceneFile.LatestVersion, tidied.Version);
        Assert.Equal(1, SceneFile.Load(Fixtures.Path($"scenes/{name}-version1.json")).Version);
        Assert.Contains($"{before.Count} screen elements placed by anchor and offset", output.ToString());
        // Two empty dictionaries would be equal too, so this keeps the comparison below from
        // passing on a scene without screen elements.
        Assert.NotEmpty(before);
        Assert.Equal(before, BuiltRects(tidied));
        // The shipped scene has moved on from that layout since; it is in the latest version.
        Assert.Equal(SceneFile.LatestVersion, SceneFile.Load(name).Version);
    }

    /// <summary>
    /// The expected numbers fit a screen of 540 by 960 with y growing downwards. Bar, centred at
    /// [270, 910] and 100 high, ends at 960, so it sits on the bottom centre with offset 0. Title
    /// has no position and is placed from Bar's top left corner, [0, 860]: offset [-50, -880] puts
    /// its own corner at [-50, -20]. Comments, spacing and other properties must survive character
    /// for character, and a scene without a version gains one.
    /// </summary>
    [Theory]
    [InlineData("""
        {
          // the header
          "name": "t",
          "version": 1,
          "objects": [
            { "name": "Cam", "position": [0, 0, -10], "components": [{ "type": "Camera" }] },
            { "name": "Bar", "components": [{ "type": "Panel", "position": [270, 910], "size": [540, 100] }] },
            {
              "name": "Title", "parent": "#Bar",
              "components": [
                { "type": "Label", "text": "x" }
              ]
            }
          ]
        }
        """, """
        {
          // the header
          "name": "t",
          "version": 2,
          "objects": [
            { "name": "Cam", "position": [0, 0, -10], "components": [{ "type": "Camera" }] },
            { "name": "Bar", "components": [{ "type": "Panel", "anchor": [0.5, 1], "offset": [0, 0], "size": [540, 100] }] },
            {
              "name": "Title", "parent": "#Bar",
              "components": [
                { "type": "Label", "anchor": [0, 0], "offset": [-50, -880], "text": "x" }
              ]
            }
          ]
        }
        """)]
    [InlineData("""{ "objects": [{ "name": "B", "components": [{ "type": "Button", "position": [25.5, 940], "size": [51, 40] }] }] }""",
        """{ "version": 2, "objects": [{ "name": "B", "components": [{ "type": "Button", "anchor": [0, 1], "offset": [0, 0], "size": [51, 40] }] }] }""")]
    public void Conversion_rewrites_only_the_placements_and_the_version(string old, string converted)
    {
        string path = Path.Combine(_folder, "scene.json");
        File.WriteAllText(path, old);

        Assert.Equal(0, SceneTidy.Run(path, TextWriter.Null, TextWriter.Null));
        Assert.Equal(converted, File.ReadAllText(path));

        // A second run must find nothing to do: the same text, exit code 0 and a message that says
        // so.
        var output = new StringWriter();
        Assert.Equal(0, SceneTidy.Run(path, output, TextWriter.Null));
        Assert.Equal(converted, File.ReadAllText(path));
        Assert.Contains("already tidy", output.ToString());
    }

    [Fact]
    public void Conversion_says_what_each_element_became()
    {
        string path = Path.Combine(_folder, "scene.json");
        File.WriteAllText(path, """{ "objects": [{ "name": "Bar", "components": [{ "type": "Panel", "position": [460, 884], "size": [140, 22] }] }] }""");
        var output = new StringWriter();

        Assert.Equal(0, SceneTidy.Run(path, output, TextWriter.Null));

        // The right edge is 460 + 140 / 2 = 530, 10 short of 540, and the bottom edge is 884 + 22
        // / 2 = 895, 65 short of 960. That gives anchor [1, 1] with offset [-10, -65].
        Assert.Equal($"Bar.Panel: position [460, 884] -> anchor [1, 1], offset [-10, -65]{Environment.NewLine}"
            + $"{path}: version 2, 1 screen element placed by anchor and offset{Environment.NewLine}", output.ToString());
    }

    /// <summary>
    /// Takes twelve numbers, four for each element: centre x, centre y, width, height. They are
    /// written in the invariant culture because a decimal comma would split one JSON number into
    /// two.
    /// </summary>
    private static string Chain(float[] v)
    {
        string N(float f) => f.ToString(CultureInfo.InvariantCulture);
        return $$"""
            { "objects": [
              { "name": "A", "components": [{ "type": "Panel", "position": [{{N(v[0])}}, {{N(v[1])}}], "size": [{{N(v[2])}}, {{N(v[3])}}] }] },
              { "name": "B", "parent": "#A", "components": [{ "type": "Label", "position": [{{N(v[4])}}, {{N(v[5])}}], "size": [{{N(v[6])}}, {{N(v[7])}}] }] },
              { "name": "C", "parent": "#B", "components": [{ "type": "Button", "position": [{{N(v[8])}}, {{N(v[9])}}], "size": [{{N(v[10])}}, {{N(v[11])}}] }] }
            ] }
            """;
    }

    // Positions and sizes in turn: three elements, each placed in the one before.
    private static Gen<float[]> Chains(Gen<float> position, Gen<float> size) =>
        from p in position.ArrayOf(6)
        from s in size.ArrayOf(6)
        select Enumerable.Range(0, 3).SelectMany(i => new[] { p[2 * i], p[2 * i + 1], s[2 * i], s[2 * i + 1] }).ToArray();

    /// <summary>
    /// Problem is null when the conversion succeeded. Before and After are both returned so that a
    /// caller can check that a refusal left the bytes alone.
    /// </summary>
    private static (string? Problem, byte[] Before, byte[] After, SceneFile Old) Convert(float[] values)
    {
        byte[] json = Encoding.UTF8.GetBytes(Chain(values));
        SceneFile old = SceneFile.FromBytes(json, "t.json");
        string? problem = ScreenPlacementTidy.ToLatest("t.json", json, old, Options, [], out byte[] converted);
        return (problem, json, converted, old);
    }

    /// <summary>
    /// Compares in file order and exactly, so a lost, added or reordered element shows up as well
    /// as a moved one.
    /// </summary>
    private static bool SameRects(SceneFile a, SceneFile b) =>
        a.ScreenElements.Select(e => e.Rect).SequenceEqual(b.ScreenElements.Select(e => e.Rect));

    [Property(MaxTest = 300)]
    public Property Placements_written_in_any_decimals_convert_exactly()
    {
        // Dividing by 997 and 1009 gives numbers with long decimal parts: positions up to about
        // 1003 either side of zero, sizes from 0 to about 9911.
        Gen<float> position = Gen.Choose(-1_000_000, 1_000_000).Select(i => i / 997f);
        Gen<float> size = Gen.Choose(0, 10_000_000).Select(i => i / 1009f);
        return Prop.ForAll(Chains(position, size).ToArbitrary(), v =>
        {
            (string? problem, _, byte[] after, SceneFile old) = Convert(v);
            return problem is null && SameRects(old, SceneFile.FromBytes(after, "t.json"));
        });
    }

    [Property(MaxTest = 300)]
    public Property Any_conversion_lands_every_element_exactly_or_is_refused_and_changes_nothing()
    {
        // Tiny centres in large parents, and centres near the ends of the range, which no offset can reach.
        Gen<float> position = Gen.OneOf(
            Gen.Choose(-1000, 1000).Select(i => i * 1e-30f),
            Gen.Choose(-1000, 1000).Select(i => i * 1000f),
            Gen.Choose(-1000, 1000).Select(i => i / 7f));
        Gen<float> size = Gen.OneOf(Gen.Choose(0, 10_000).Select(i => i * 1f), Gen.Choose(0, 100).Select(i => i * 1e-20f));
        return Prop.ForAll(Chains(position, size).ToArbitrary(), v =>
        {
            (string? problem, byte[] before, byte[] after, SceneFile old) = Convert(v);
            // Two outcomes pass and nothing between them: without a problem the rectangles match
            // exactly, and with one the output equals the input byte for byte.
            return problem is null
                ? SameRects(old, SceneFile.FromBytes(after, "t.json"))
                : after.SequenceEqual(before) && problem.EndsWith("file left as it was", StringComparison.Ordinal);
        });
    }
}
