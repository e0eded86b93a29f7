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
}
