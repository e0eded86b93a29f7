using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Sundra.Engine.UI;

/// <summary>
/// A label's text as zero-terminated UTF-8, remade only when the text changes (handing a managed string
/// to the native text calls converts it anew on every call), and its measured size, remade with it.
/// </summary>
internal sealed class NativeText
{
    private string? _text;
    private byte[] _utf8 = new byte[32];
    private int _version;
    private int _measuredVersion = -1;
    private float _measuredSize;
    private uint _measuredFont;
    private Vector2 _measured;

    public bool IsEmpty => _text is null || _text.Length == 0;

    /// <summary>Every character printable ASCII (or a line break): the smaller glyph set draws it.</summary>
    public bool IsAscii { get; private set; } = true;

    /// <summary>The printable ASCII characters in it: what an atlas of a few glyphs must hold to draw it.</summary>
    public AsciiGlyphs Glyphs { get; private set; }

    /// <summary>Zero-terminated.</summary>
    public ReadOnlySpan<byte> Bytes => _utf8;

    public int Version => _version;

    public void Set(string? text)
    {
        text ??= "";
        if (_text is not null && string.Equals(_text, text, StringComparison.Ordinal))
            return;
        _text = text;
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[needed];
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        IsAscii = FontCache.IsAscii(text);
        Glyphs = AsciiGlyphs.Of(text);
        _version++;
    }

    public unsafe Vector2 Measure(Font font, float fontSize)
    {
        if (_measuredVersion == _version && _measuredSize == fontSize && _measuredFont == font.Texture.Id)
            return _measured;
        fixed (byte* p = _utf8)
            _measured = Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, 0f);
        _measuredVersion = _version;
        _measuredSize = fontSize;
        _measuredFont = font.Texture.Id;
        return _measured;
    }

    public unsafe void Draw(Font font, Vector2 topLeft, float fontSize, Raylib_cs.Color color)
    {
        fixed (byte* p = _utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, fontSize, 0f, color);
    }
}
