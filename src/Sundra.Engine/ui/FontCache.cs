using Raylib_cs;

namespace Sundra.Engine.UI;

/// <summary>
/// The shipped font, loaded once per drawn size (and weight) after the window exists, with bilinear
/// filtering; never a system font.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const string Regular = "fonts/DejaVuSans.ttf";
    private const string BoldFace = "fonts/DejaVuSans-Bold.ttf";
    private const int MinSize = 6;
    private const int MaxSize = 256;

    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly int[] AsciiCodepoints = Codepoints[..95];

    /// <summary>The smallest size whose ASCII atlas holds only the glyphs drawn at it.</summary>
    internal const int SubsetFrom = 32;

    private static readonly AsciiGlyphs Space = AsciiGlyphs.Of(" ");

    private readonly string _assetRoot;
    private readonly Dictionary<int, Font> _fonts = new();
    // The glyphs each subset atlas holds, by the same key.
    private readonly Dictionary<int, AsciiGlyphs> _held = new();
    private readonly List<Font> _retired = new();

    public FontCache(string assetRoot) => _assetRoot = assetRoot;

    public static int SizeFor(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), MinSize, MaxSize);

    /// <summary>
    /// The font at the drawn size. Text of printable ASCII alone (the game's own texts all are) gets an atlas of just
    /// those 95 glyphs, a third the size of the full set's, which the rest gets. From <see cref="SubsetFrom"/> pixels
    /// up, where a full atlas is a megabyte, an ASCII atlas holds only the glyphs drawn at that size so far (a title's
    /// few letters, a score's digits): a text that needs more gets a new atlas with them and with the digits, since
    /// a text that changes at a large size is most likely a number.
    /// </summary>
    public Font Get(float fontSize, bool bold, bool ascii, AsciiGlyphs glyphs)
    {
        int size = SizeFor(fontSize);
        int key = size * 4 + (bold ? 1 : 0) + (ascii ? 0 : 2);
        bool subset = ascii && size >= SubsetFrom;
        bool known = _fonts.TryGetValue(key, out Font font);
        if (known && (!subset || _held[key].Holds(glyphs)))
            return font;
        string path = Path.Combine(_assetRoot, bold ? BoldFace : Regular);
        if (!File.Exists(path))
            throw new FileNotFoundException("the game's font is missing from assets/", path);
        if (known)
        {
            // Text of this frame may still wait in the batch with the old atlas: it goes between frames.
            _retired.Add(font);
            glyphs = glyphs.With(_held[key]).With(AsciiGlyphs.Digits);
        }
        // A space always, so no atlas is empty.
        glyphs = glyphs.With(Space);
        int[] codepoints = !ascii ? Codepoints : subset ? glyphs.Codepoints() : AsciiCodepoints;
        font = FontAtlas.Load(path, size, codepoints);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = font;
        if (subset)
            _held[key] = glyphs;
        return font;
    }

    /// <summary>
    /// Unloads the atlases a larger one replaced, and lets go of every font once more sizes are loaded than a steady
    /// window needs (a resize drag loads one per scale); call between frames, never while text of this frame waits
    /// in the batch.
    /// </summary>
    public void Trim(int keep)
    {
        UnloadRetired();
        if (_fonts.Count > keep)
            Dispose();
    }

    public void Dispose()
    {
        UnloadRetired();
        foreach (Font f in _fonts.Values)
            Raylib.UnloadFont(f);
        _fonts.Clear();
        _held.Clear();
    }

    private void UnloadRetired()
    {
        foreach (Font f in _retired)
            Raylib.UnloadFont(f);
        _retired.Clear();
    }

    public static bool IsAscii(string text)
    {
        foreach (char c in text)
            if ((c < ' ' || c > '~') && c != '\n')
                return false;
        return true;
    }

    // Printable ASCII (first: the smaller set is its start) and Latin-1, plus the dashes, quotes and symbols a score screen may use.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A]);
        return list.ToArray();
    }
}
