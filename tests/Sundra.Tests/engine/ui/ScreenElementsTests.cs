/*
 * Checks which UI elements ScreenElements collects for showing, and in what order, and that a
 * button's press area follows its drawn scale. Element builds one named object with one component,
 * placed under a parent or at the root when the parent is null.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class ScreenElementsTests
{
    [Fact]
    public void Elements_show_in_hierarchy_order_and_hide_with_their_object()
    {
        var engine = new GameEngine();
        GameObject canvas = Element<Panel>(engine, "canvas", null);
        GameObject settings = Element<Panel>(engine, "settings", null);
        Element<Label>(engine, "score", canvas);
        GameObject menu = Element<Panel>(engine, "menu", canvas);
        Element<Button>(engine, "play", menu);
        Element<Label>(engine, "title", canvas);
        Element<Button>(engine, "close", settings);
        settings.SetActive(false);
        canvas.Transform.Find("title")!.Owner.GetComponent<Label>()!.Enabled = false;

        var elements = new ScreenElements();
        elements.Collect(engine);

        var names = new List<string>();
        foreach (UiElement e in elements.Showing)
            names.Add(e.Owner.Name);
        // Each parent comes before its children, and siblings keep the order they were added in.
        // The inactive settings panel takes its close button with it, while title is left out
        // because its own label is disabled.
        Assert.Equal(["canvas", "score", "menu", "play"], names);
    }

    /// <summary>
    /// The button is 100 wide and centred on x = 100, so its right edge lies at 100 + 50 × scale:
    /// 150 at scale 1, 175 at 1.5 and 125 at 0.5. The edge itself counts as inside.
    /// </summary>
    [Theory]
    [InlineData(1f, 150f, 100f, true)]
    [InlineData(1f, 151f, 100f, false)]
    [InlineData(1.5f, 175f, 100f, true)]
    [InlineData(0.5f, 126f, 100f, false)]
    public void A_press_lands_on_the_element_as_drawn_at_its_scale(float drawScale, float x, float y, bool inside)
    {
        var engine = new GameEngine();
        Button b = Element<Button>(engine, "b", null).GetComponent<Button>()!;
        b.position = new Vector2(100f, 100f);
        b.size = new Vector2(100f, 40f);
        b.drawScale = drawScale;

        Assert.Equal(inside, b.Contains(new Vector2(x, y)));
    }

    private static GameObject Element<T>(GameEngine engine, string name, GameObject? parent) where T : UiElement, new()
    {
        var obj = new GameObject(engine, name);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform);
        obj.AddComponent<T>();
        return obj;
    }
}
