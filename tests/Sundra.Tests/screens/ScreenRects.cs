/*
 * Measures rectangles given by centre and size, so layout tests can check containment, order and
 * overlap.
 */
namespace Sundra.Tests;

/// <summary>Rectangles of the virtual screen (y up) as a layout test compares them.</summary>
internal static class ScreenRects
{
    public static float Top(ScreenRect r) => r.Centre.Y + r.Size.Y / 2f;

    public static float Bottom(ScreenRect r) => r.Centre.Y - r.Size.Y / 2f;

    /// <summary>
    /// The 0.01 of slack lets edges that coincide pass despite float rounding.
    /// </summary>
    public static bool Inside(ScreenRect r, ScreenRect outer) =>
        MathF.Abs(r.Centre.X - outer.Centre.X) + r.Size.X / 2f <= outer.Size.X / 2f + 0.01f
        && MathF.Abs(r.Centre.Y - outer.Centre.Y) + r.Size.Y / 2f <= outer.Size.Y / 2f + 0.01f;

    /// <summary>
    /// Rectangles that only touch, or intrude by up to 0.01, don't count as overlapping.
    /// </summary>
    public static bool Overlap(ScreenRect a, ScreenRect b) =>
        MathF.Abs(a.Centre.X - b.Centre.X) < (a.Size.X + b.Size.X) / 2f - 0.01f
        && MathF.Abs(a.Centre.Y - b.Centre.Y) < (a.Size.Y + b.Size.Y) / 2f - 0.01f;
}
