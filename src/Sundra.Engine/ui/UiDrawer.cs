/*
 * Draw gathers the showing elements afresh on each call and walks them back to front, so later
 * ones cover earlier ones. Fills go through DrawBox and text through DrawTextIn, or DrawLines when
 * a label has line breaks; all of them get target coordinates from Box. Prepared text is kept on
 * the element and fonts in the shared cache, which Tidy trims between frames and Dispose releases.
 * Shows answers whether an element would leave a mark without drawing it, by the same size and
 * colour tests.
 */
using System.Numerics;
using Raylib_cs;
using Color = Sundra.Engine.Render.Color;

namespace Sundra.Engine.UI;

/// <summary>
/// Draws the showing screen elements over the world, in hierarchy order, laid out in virtual-screen pixels and
/// put through the letterbox; text is set at its size in the target's pixels, so it stays sharp at any scale.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    private const int CornerSegments = 10;
    private const int FontsKept = 24;
    /// <summary>
    /// Virtual pixels, like the ring's width below: DrawFocus multiplies both by the letterbox
    /// scale.
    /// </summary>
    private const float FocusGap = 6f;
    private const float FocusWidth = 3f;

    private readonly ScreenElements _elements = new();
    private readonly FontCache _fonts;

    public UiDrawer(string assetRoot) => _fonts = new FontCache(assetRoot);

    /// <summary>Between frames: drops the fonts of sizes a resize left behind.</summary>
    public void Tidy() => _fonts.Trim(FontsKept);

    /// <summary>Draws the screens that show; <paramref name="focused"/> (the input's focus) gets its ring.</summary>
    public void Draw(GameEngine engine, in Letterbox box, Button? focused)
    {
        Letterbox to = box;
        // Must come before Showing is read, which hands out the very list that Collect fills.
        _elements.Collect(engine);
        IReadOnlyList<UiElement> showing = _elements.Showing;
        for (int i = 0; i < showing.Count; i++)
        {
            switch (showing[i])
            {
                case Label label:
                    DrawLabel(label, to);
                    break;
                case Button button:
                    DrawBox(button, button.roundness, to);
                    // Made on the first draw and kept on the button; Set returns at once while the
                    // text is unchanged, so its bytes and measured size carry over between frames.
                    button.DrawText ??= new NativeText();
                    button.DrawText.Set(button.text);
                    DrawTextIn(button, button.DrawText, button.fontSize, button.bold, TextAlign.Center, button.textColor, to);
                    // Drawn straight after its button, so an element later in the order can cover
                    // the ring.
                    if (ReferenceEquals(button, focused))
                        DrawFocus(button, to);
                    break;
                case Panel panel:
                    DrawBox(panel, panel.roundness, to);
                    break;
                default:
                    DrawBox(showing[i], 0f, to);
                    break;
            }
        }
    }

    /// <summary>Whether a showing element puts anything on the screen: its box or its text, not when transparent or of no size.</summary>
    internal static bool Shows(UiElement e) => e switch
    {
        Label label => TextShows(label.text, label.color, label.fontSize, label.drawScale),
        Button button => BoxShows(button) || TextShows(button.text, button.textColor, button.fontSize, button.drawScale),
        _ => BoxShows(e),
    };

    private static bool BoxShows(UiElement e)
    {
        Vector2 size = e.size * MathF.Abs(e.drawScale);
        // Written as a negated test, so a NaN colour or size counts as showing: comparisons with
        // NaN are false.
        return !(e.color.A <= 0f || size.X <= 0f || size.Y <= 0f);
    }

    private static bool TextShows(string? text, Color color, float fontSize, float drawScale) =>
        !string.IsNullOrEmpty(text) && InkShows(color, fontSize, drawScale);

    private static bool InkShows(Color color, float fontSize, float drawScale) =>
        !(color.A <= 0f || fontSize <= 0f || MathF.Abs(drawScale) <= 0f);

    private void DrawLabel(Label label, in Letterbox to)
    {
        if (label.text.Contains('\n'))
        {
            DrawLines(label, to);
            return;
        }
        label.DrawText ??= new NativeText();
        label.DrawText.Set(label.text);
        DrawTextIn(label, label.DrawText, label.fontSize, label.bold, label.align, label.color, to);
    }

    /// <summary>Each line aligned in the label's box on its own, the block of them centred on it vertically.</summary>
    private void DrawLines(Label label, in Letterbox to)
    {
        float scale = MathF.Abs(label.drawScale);
        if (label.color.A <= 0f || label.fontSize <= 0f || scale <= 0f)
            return;
        label.DrawLines ??= new TextLines();
        TextLines lines = label.DrawLines;
        lines.Set(label.text);
        // Target pixels without drawScale: fonts are fetched and lines measured at this size, and
        // drawScale is multiplied in afterwards, so animating it asks for no new font size.
        float fontSize = label.fontSize * to.Scale;
        bool ascii = true;
        AsciiGlyphs glyphs = default;
        // One font serves the whole label, so a single non-ASCII line turns the flag off for all
        // of them.
        for (int i = 0; i < lines.Count; i++)
        {
            ascii &= lines[i].IsAscii;
            glyphs = glyphs.With(lines[i].Glyphs);
        }
        Font font = _fonts.Get(fontSize, label.bold, ascii, glyphs);
        float step = fontSize * label.lineSpacing * scale;
        Rectangle box = Box(label, to);
        // The block is the steps between lines plus one line's height. At scale 1, three lines of
        // size 32 with spacing 1.3 step by 41.6 and stand 115.2 high; in a box 200 high they start
        // 42.4 below its top.
        float top = box.Y + (box.Height - (step * (lines.Count - 1) + fontSize * scale)) * 0.5f;
        Raylib_cs.Color color = RaylibColor.From(label.color);
        for (int i = 0; i < lines.Count; i++)
        {
            NativeText line = lines[i];
            // A blank line draws nothing but still takes its step, since the position comes from
            // the index.
            if (line.IsEmpty)
                continue;
            float width = line.Measure(font, fontSize).X * scale;
            // Nothing is clipped: a line wider than the box sticks out on the right, on the left,
            // or equally on both sides, by alignment.
            float x = label.align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) * 0.5f,
            };
            line.Draw(font, new Vector2(MathF.Round(x), MathF.Round(top + step * i)), fontSize * scale, color);
        }
    }

    /// <summary>A ring just outside the button that keys have moved to.</summary>
    private static void DrawFocus(Button button, in Letterbox to)
    {
        Rectangle r = Box(button, to);
        float gap = FocusGap * to.Scale;
        // Grows by the gap on each side: 6 virtual pixels at letterbox scale 2 move each edge out
        // by 12 and add 24 to width and height.
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        Raylib.DrawRectangleRoundedLinesEx(ring, Math.Clamp(button.roundness, 0f, 1f), CornerSegments, FocusWidth * to.Scale, RaylibColor.From(button.focusColor));
    }

    private static void DrawBox(UiElement e, float roundness, in Letterbox to)
    {
        if (!BoxShows(e))
            return;
        Rectangle r = Box(e, to);
        Raylib_cs.Color color = RaylibColor.From(e.color);
        if (roundness > 0f)
            Raylib.DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), CornerSegments, color);
        else
            Raylib.DrawRectangleRec(r, color);
    }

    private void DrawTextIn(UiElement e, NativeText text, float fontSize, bool bold, TextAlign align, Color color, in Letterbox to)
    {
        // Tested before the font is fetched, so text that would not show never asks the cache for
        // one.
        if (text.IsEmpty || !InkShows(color, fontSize, e.drawScale))
            return;
        float scale = MathF.Abs(e.drawScale);
        fontSize *= to.Scale;
        Font font = _fonts.Get(fontSize, bold, text.IsAscii, text.Glyphs);
        // Measured at the unscaled size and multiplied after, so the cached measurement stays
        // valid while drawScale changes.
        Vector2 measured = text.Measure(font, fontSize) * scale;
        Rectangle box = Box(e, to);
        float x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - measured.X,
            _ => box.X + (box.Width - measured.X) * 0.5f,
        };
        float y = box.Y + (box.Height - measured.Y) * 0.5f;
        var at = new Vector2(x, y);
        // Only text at rest snaps to whole pixels; while scaled it keeps its fractional position,
        // so it does not jump from pixel to pixel during an animation.
        if (scale == 1f)
            at = new Vector2(MathF.Round(x), MathF.Round(y));
        text.Draw(font, at, fontSize * scale, RaylibColor.From(color));
    }

    /// <summary>The element's box as drawn: y flipped to the target's top-left origin, scaled around its centre, letterboxed.</summary>
    private static Rectangle Box(UiElement e, in Letterbox to)
    {
        Vector2 size = e.size * MathF.Abs(e.drawScale);
        float left = e.position.X - size.X * 0.5f;
        // Position is the centre with y up, so the top edge is the screen height less y less half
        // the height. On a screen 960 high, a 200 × 60 element at (270, 100) has left 170 and top
        // 830; at scale 2 with no offsets it is drawn at (340, 1660), 400 × 120.
        float top = Screen.Height - e.position.Y - size.Y * 0.5f;
        return new Rectangle(to.OffsetX + left * to.Scale, to.OffsetY + top * to.Scale, size.X * to.Scale, size.Y * to.Scale);
    }

    public void Dispose() => _fonts.Dispose();
}
