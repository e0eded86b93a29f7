/*
 * Checks how text is sorted into glyph sets: whether it is plain ASCII, which printable characters
 * it needs, and whether one set covers another. The sets behave as values, so equal contents
 * compare equal.
 */
namespace Sundra.Tests;

public sealed class FontCacheTests
{
    [Theory]
    [InlineData("Score: 12", true)]
    [InlineData("Two\nlines", true)]
    [InlineData("", true)]
    [InlineData("café", false)]
    [InlineData("Best \u2605", false)]
    [InlineData("tab\there", false)]
    public void Text_of_printable_ascii_takes_the_smaller_glyph_set(string text, bool ascii)
    {
        Assert.Equal(ascii, FontCache.IsAscii(text));
        var native = new NativeText();
        native.Set(text);
        Assert.Equal(ascii, native.IsAscii);
    }

    /// <summary>
    /// Codepoints come out once each and in ascending order: "0 ~!0" gives space, !, 0, ~. The
    /// newline, ä and ★ are left out.
    /// </summary>
    [Theory]
    [InlineData("Sundra", "Sadnru")]
    [InlineData("0 ~!0", " !0~")]
    [InlineData("Bäst ★\n", " Bst")]
    [InlineData("", "")]
    public void A_texts_glyphs_are_its_printable_ascii_characters(string text, string glyphs)
    {
        AsciiGlyphs of = AsciiGlyphs.Of(text);

        Assert.Equal(glyphs.Select(c => (int)c), of.Codepoints());
        Assert.Equal(glyphs.Length, of.Count);
        Assert.Equal(AsciiGlyphs.Of(glyphs), of);
    }

    [Fact]
    public void A_set_holds_another_only_when_it_has_each_of_its_glyphs()
    {
        AsciiGlyphs score = AsciiGlyphs.Of("120");

        Assert.True(score.Holds(AsciiGlyphs.Of("2101")));
        Assert.False(score.Holds(AsciiGlyphs.Of("123")));
        // Joining {0, 1, 2} with {3} supplies the one digit that made the check above fail.
        Assert.True(score.With(AsciiGlyphs.Of("3")).Holds(AsciiGlyphs.Of("123")));
        // Characters at either end of the two halves of the set.
        Assert.False(AsciiGlyphs.Of("?").Holds(AsciiGlyphs.Of("@")));
        Assert.False(AsciiGlyphs.Of("@").Holds(AsciiGlyphs.Of("?")));
        // Printable ASCII runs from 32 to 126, which is 95 characters.
        Assert.Equal(95, AsciiGlyphs.All.Count);
        Assert.True(AsciiGlyphs.All.Holds(AsciiGlyphs.Digits.With(score)));
    }
}
