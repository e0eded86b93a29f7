/*
 * Holds a colour as a value compared component by component; nothing here clamps to the scale.
 */
namespace Sundra.Engine.Render;

/// <summary>A colour with four float components on a 0-to-1 scale.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Bits above the low 24 are ignored, so alpha comes separately: 0xFFC23D gives 255/255,
    /// 194/255, 61/255.
    /// </summary>
    public static Color FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Color WithAlpha(float alpha) => this with { A = alpha };
}
