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

    private readonly string _assetRoot;
    private readonly Dictionary<int, Font> _fonts = new();

    public FontCache(string assetRoot) => _assetRoot = assetRoot;

    public static int SizeFor(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), MinSize, MaxSize);

    /// <summary>
    /// The font at the drawn size; text of printable ASCII alone gets an atlas of just those glyphs (the game's own
    /// texts all are), a third the size of the full set's, which the rest gets.
    /// </summary>
    public Font Get(float fontSize, bool bold, bool ascii)
    {
        int size = SizeFor(fontSize);
        int key = size * 4 + (bold ? 1 : 0) + (ascii ? 0 : 2);
        if (_fonts.TryGetValue(key, out Font font))
            return font;
        string path = Path.Combine(_assetRoot, bold ? BoldFace : Regular);
        if (!File.Exists(path))
            throw new FileNotFoundException("the game's font is missing from assets/", path);
        int[] codepoints = ascii ? AsciiCodepoints : Codepoints;
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        _fonts[key] = font;
        return font;
    }

    /// <summary>
    /// Drawing and measuring need the atlas texture and each glyph's metrics only; the loader also keeps every
    /// glyph's own image, a second copy of the atlas in memory for each size. Unloading the font later frees
    /// nothing twice: an emptied image is skipped.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>
    /// Lets go of every font once more sizes are loaded than a steady window needs (a resize drag loads one per
    /// scale); call between frames, never while text of this frame waits in the batch.
    /// </summary>
    public void Trim(int keep)
    {
        if (_fonts.Count > keep)
            Dispose();
    }

    public void Dispose()
    {
        foreach (Font f in _fonts.Values)
            Raylib.UnloadFont(f);
        _fonts.Clear();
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
