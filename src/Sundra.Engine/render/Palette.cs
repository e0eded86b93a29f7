namespace Sundra.Engine.Render;

/// <summary>
/// The game's look in a few colours: a dark backdrop, the live field bright over a muted background,
/// a thin light boundary and bright cut lines.
/// </summary>
public static class Palette
{
    public static Color Backdrop => FromHex(0x14171F);
    public static Color Field => FromHex(0x3FC1C9);
    public static Color FieldBackground => FromHex(0x2E3A4B);
    public static Color Boundary => FromHex(0xE8EEF2);
    public static Color CutLine => FromHex(0xFFC23D);
    public static Color Ball => FromHex(0xFF5A5F);
    public static Color Text => FromHex(0xF4F6F8);
    public static Color TextMuted => FromHex(0x9AA5B1);
    public static Color Panel => FromHex(0x14171F, 0.85f);
    public static Color Button => FromHex(0xFFC23D);
    public static Color ButtonText => FromHex(0x14171F);

    private static Color FromHex(uint rgb, float alpha = 1f) => Color.FromHex(rgb, alpha);
}
