namespace Sundra.Tests;

/// <summary>The demo scene's own colours, so the window tests draw the same picture whatever the game's scenes say.</summary>
internal static class DemoPalette
{
    public static Color Backdrop => Color.FromHex(0x14171F);
    public static Color Field => Color.FromHex(0x3FC1C9);
    public static Color FieldBackground => Color.FromHex(0x2E3A4B);
    public static Color Boundary => Color.FromHex(0xE8EEF2);
    public static Color CutLine => Color.FromHex(0xFFC23D);
    public static Color Ball => Color.FromHex(0xFF5A5F);
    public static Color Text => Color.FromHex(0xF4F6F8);
    public static Color TextMuted => Color.FromHex(0x9AA5B1);
    public static Color Panel => Color.FromHex(0x14171F, 0.85f);
    public static Color Button => Color.FromHex(0xFFC23D);
    public static Color ButtonText => Color.FromHex(0x14171F);
}
