/*
 * Converts float colours to Raylib's byte colours, scaling only alpha.
 */
namespace Sundra.Engine.Render;

internal static class RaylibColor
{
    public static Raylib_cs.Color From(Color c, float alphaFactor = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    /// <summary>
    /// Clamps before the byte cast, so 1.2 (306) gives 255, not a wrapped 50.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
