using System.Numerics;

namespace Sundra.Engine.UI;

/// <summary>
/// A rectangle on the virtual screen by its centre and size (virtual pixels, origin bottom left, y up), and how a
/// screen element is placed in its parent's: an <c>anchor</c> picks a point of the parent by fractions of its size
/// ([0, 0] bottom left, [0.5, 0.5] centre, [1, 1] top right), the element's own point at the same fractions sits
/// there, and an <c>offset</c> in pixels moves it from there. [1, 1] with offset [-10, -10] keeps a corner 10 pixels
/// inside the parent's top right corner, whatever the two sizes.
/// </summary>
public readonly record struct ScreenRect(Vector2 Centre, Vector2 Size)
{
    /// <summary>The whole virtual screen: what an element without a parent element is placed in.</summary>
    public static ScreenRect WholeScreen => new(new Vector2(Screen.Width, Screen.Height) * 0.5f, new Vector2(Screen.Width, Screen.Height));

    /// <summary>The centre of an element of <paramref name="size"/> placed in this rectangle.</summary>
    public Vector2 Place(Vector2 anchor, Vector2 offset, Vector2 size) =>
        new(Place(0, anchor.X, offset.X, size.X), Place(1, anchor.Y, offset.Y, size.Y));

    /// <summary>
    /// One axis (0 for x, 1 for y) of <see cref="Place(Vector2, Vector2, Vector2)"/>. Added up in double and rounded once,
    /// so that for any centre an offset (<see cref="OffsetOf"/>) gives it back exactly.
    /// </summary>
    public float Place(int axis, float anchor, double offset, float size) => (float)(AnchorPoint(axis, anchor, size) + offset);

    /// <summary>The offset, on one axis, that places an element of <paramref name="size"/> with its centre at <paramref name="centre"/>.</summary>
    public double OffsetOf(int axis, float anchor, float centre, float size) => centre - AnchorPoint(axis, anchor, size);

    // Where the element's centre sits with no offset: its anchored point on the parent's.
    private double AnchorPoint(int axis, float anchor, float size) =>
        (double)Centre[axis] + ((double)anchor - 0.5) * ((double)Size[axis] - size);
}
