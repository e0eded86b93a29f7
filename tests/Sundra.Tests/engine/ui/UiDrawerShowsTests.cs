/*
 * Builds one element per row, sets its look and asks the drawer whether it would show, without
 * running a frame or opening a window. Each failing row takes one needed thing away from a row
 * that shows, except the last, where a button has neither a visible box nor text.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>What the screen drawer puts on the screen at all: a box needs colour and size, a text needs letters, colour, size and scale.</summary>
public sealed class UiDrawerShowsTests
{
    public enum Kind { Panel, Label, Button }

    /// <summary>
    /// A button shows if either its box or its text does: with box alpha 0 the word "Play" is
    /// enough, and with no text the opaque box is enough.
    /// </summary>
    [Theory]
    [InlineData(Kind.Panel, 1f, 100f, 40f, 1f, 32f, "", true)]
    [InlineData(Kind.Panel, 0f, 100f, 40f, 1f, 32f, "", false)]
    [InlineData(Kind.Panel, 1f, 100f, 0f, 1f, 32f, "", false)]
    [InlineData(Kind.Panel, 1f, 0f, 40f, 1f, 32f, "", false)]
    [InlineData(Kind.Panel, 1f, 100f, 40f, 0f, 32f, "", false)]
    [InlineData(Kind.Label, 1f, 100f, 40f, 1f, 32f, "Level 2", true)]
    [InlineData(Kind.Label, 1f, 100f, 40f, 1f, 32f, "", false)]
    [InlineData(Kind.Label, 0f, 100f, 40f, 1f, 32f, "Level 2", false)]
    [InlineData(Kind.Label, 1f, 100f, 40f, 1f, 0f, "Level 2", false)]
    [InlineData(Kind.Label, 1f, 100f, 40f, 0f, 32f, "Level 2", false)]
    [InlineData(Kind.Button, 0f, 100f, 40f, 1f, 32f, "Play", true)]
    [InlineData(Kind.Button, 1f, 100f, 40f, 1f, 32f, "", true)]
    [InlineData(Kind.Button, 0f, 100f, 40f, 1f, 32f, "", false)]
    public void An_element_shows_only_with_something_to_see(Kind kind, float alpha, float width, float height, float scale, float fontSize, string text, bool shows)
    {
        var obj = new GameObject(new GameEngine(), "element");
        UiElement e = kind switch
        {
            Kind.Panel => obj.AddComponent<Panel>(),
            Kind.Label => obj.AddComponent<Label>(),
            _ => obj.AddComponent<Button>(),
        };
        // Size and scale are set for whichever kind was made; the switch below sets only what
        // differs between kinds.
        e.size = new Vector2(width, height);
        e.drawScale = scale;
        switch (e)
        {
            case Label label:
                label.text = text;
                label.fontSize = fontSize;
                label.color = Color.White.WithAlpha(alpha);
                break;
            case Button button:
                button.text = text;
                button.fontSize = fontSize;
                button.color = Color.White.WithAlpha(alpha);
                break;
            // Panels land here. They have no text to set, so the text and font size in their rows
            // have no effect.
            default:
                e.color = Color.White.WithAlpha(alpha);
                break;
        }

        Assert.Equal(shows, UiDrawer.Shows(e));
    }
}
