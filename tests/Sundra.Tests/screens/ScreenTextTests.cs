using System.Text.Json.Nodes;

namespace Sundra.Tests;

/// <summary>The tips and hints the game shows say what is true where they show, and name the keys, not only the mouse.</summary>
public sealed class ScreenTextTests
{
    private static readonly string[] KeyNames = ["Space", "Enter", "Esc", "Tab", "arrows", "Left", "Right", " R ", "R to", "P "];

    private static JsonObject Component(string scene, string type) =>
        JsonNode.Parse(File.ReadAllText(SceneFile.PathOfName(scene)))!["objects"]!.AsArray()
            .SelectMany(o => o!["components"]!.AsArray())
            .OfType<JsonObject>()
            .Single(c => (string?)c["type"] == type);

    private static string[] Tips(string field) => Component("boot", nameof(StripTips))[field]!.AsArray().Select(t => (string)t!).ToArray();

    public static TheoryData<string> TipLists() =>
        new(["tips", "startTips", "playTips", "pausedTips", "gameOverTips", "settingsTips", "howToPlayTips", "scoresTips", "quitTips", "replayTips", "replayEndTips"]);

    [Theory]
    [MemberData(nameof(TipLists))]
    public void A_tip_that_names_the_mouse_names_the_keys_too(string list)
    {
        Assert.All(Tips(list), tip =>
        {
            bool mouse = tip.Contains("click", StringComparison.OrdinalIgnoreCase) || tip.Contains("drag", StringComparison.OrdinalIgnoreCase);
            Assert.True(!mouse || KeyNames.Any(k => (tip + " ").Contains(k, StringComparison.Ordinal)), tip);
        });
    }

    [Theory]
    // Off the game, Esc does not pause; the item is not there to turn or carry.
    [InlineData("startTips", new[] { "pause", "turn", "carr" })]
    [InlineData("gameOverTips", new[] { "pause", "turn", "carr" })]
    [InlineData("settingsTips", new[] { "pause", "arrows to turn", "Play", "Restart" })]
    [InlineData("howToPlayTips", new[] { "pause", "Play:", "Restart" })]
    [InlineData("scoresTips", new[] { "pause", "turn" })]
    // In play the screen's buttons are gone: Space and Enter take the item.
    [InlineData("playTips", new[] { "Play:", "restart", "Restart" })]
    [InlineData("pausedTips", new[] { "Play:", "Restart", "Drag" })]
    [InlineData("quitTips", new[] { "resume", "Drag", "Restart" })]
    // Nobody plays a replayed game: only the watcher's keys do anything; at its end only back is left.
    [InlineData("replayTips", new[] { "Drag", "turn", "Restart", "Play:", "Enter", "Tab" })]
    [InlineData("replayEndTips", new[] { "Drag", "turn", "Restart", "Play:", "Enter", "Tab", "pause", "speed" })]
    public void Each_screens_tips_say_nothing_untrue_there(string list, string[] untrue)
    {
        string[] tips = Tips(list);

        Assert.NotEmpty(tips);
        Assert.All(tips, tip => Assert.DoesNotContain(untrue, u => tip.Contains(u, StringComparison.OrdinalIgnoreCase) && !(u == "turn" && tip.Contains("return", StringComparison.OrdinalIgnoreCase))));
    }

    [Fact]
    public void The_first_cut_hint_names_the_keys_as_well_as_the_drag_and_the_click()
    {
        JsonArray objects = JsonNode.Parse(File.ReadAllText(SceneFile.PathOfName("main")))!["objects"]!.AsArray();
        string Text(string name) => (string)objects.Single(o => (string?)o!["name"] == name)!["components"]![0]!["text"]!;

        Assert.Contains("Space", Text("HintDragLabel"));
        Assert.Contains("R", Text("HintClickLabel").Split(' '));
    }
}
