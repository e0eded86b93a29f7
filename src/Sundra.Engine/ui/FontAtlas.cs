using Raylib_cs;

namespace Sundra.Engine.UI;

/// <summary>
/// A font at one size: its glyphs rasterised by the library, packed row by row into an atlas no larger than they
/// need. The library's own packing sizes its atlas in powers of two, leaving up to three quarters of it empty, and
/// writes past its end when a few large glyphs make it shorter than one row. Each glyph keeps the library's spacing
/// (its padding clear on every side) and the atlas its pixel format (white, the glyph in the alpha), so text is
/// drawn exactly as from the library's atlas.
/// </summary>
internal static unsafe class FontAtlas
{
    // The library's own padding around each glyph.
    private const int Padding = 4;

    /// <summary>The font; unload it with the library's call. Throws when the file holds no usable font.</summary>
    public static Font Load(string path, int size, int[] codepoints)
    {
        int dataSize = 0;
        byte* data = Raylib.LoadFileData(path, ref dataSize);
        if (data is null)
            throw new IOException($"could not read the font {path}");
        GlyphInfo* glyphs;
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, dataSize, size, cp, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs is null)
            throw new InvalidDataException($"the font {path} could not be read");

        int count = codepoints.Length;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        Image atlas = Pack(glyphs, recs, count);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        // Drawing and measuring need the atlas and each glyph's metrics only, not each glyph's own image.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return font;
    }

    /// <summary>Rows about as wide as the atlas is tall, each glyph at the next free place with its padding.</summary>
    private static Image Pack(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            Image g = glyphs[i].Image;
            area += (long)(g.Width + 2 * Padding) * (g.Height + 2 * Padding);
            widest = Math.Max(widest, g.Width + 2 * Padding);
        }
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));

        int x = Padding, y = Padding, row = 0;
        for (int i = 0; i < count; i++)
        {
            Image g = glyphs[i].Image;
            if (x + g.Width + Padding > width)
            {
                x = Padding;
                y += row + 2 * Padding;
                row = 0;
            }
            recs[i] = new Rectangle(x, y, g.Width, g.Height);
            x += g.Width + 2 * Padding;
            row = Math.Max(row, g.Height);
        }
        int height = y + row + Padding;

        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++)
            pixels[2 * i] = 255;
        for (int i = 0; i < count; i++)
        {
            Image g = glyphs[i].Image;
            if (g.Data is null)
                continue;
            var source = (byte*)g.Data;
            var r = recs[i];
            for (int gy = 0; gy < g.Height; gy++)
            {
                byte* to = pixels + (((int)r.Y + gy) * width + (int)r.X) * 2 + 1;
                for (int gx = 0; gx < g.Width; gx++)
                    to[2 * gx] = source[gy * g.Width + gx];
            }
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
