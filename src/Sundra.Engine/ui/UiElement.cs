using System.Numerics;

namespace Sundra.Engine.UI;

/// <summary>
/// Something laid out on the 540 × 960 virtual screen: <see cref="position"/> is its centre in virtual
/// pixels (origin bottom left, y up), <see cref="size"/> its width and height. Drawn above the world,
/// in hierarchy order; hidden with its object.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 position;
    [SceneRange(0, 1e4)]
    public Vector2 size = new(100f, 40f);
    public Color color = Color.White;

    /// <summary>Higher layers draw over lower ones, whatever the hierarchy order.</summary>
    public int sortingOrder;

    /// <summary>Scale applied around the centre when drawn (animations use it).</summary>
    [SceneRange(0, 100)]
    public float drawScale = 1f;

    /// <summary>The rectangle it is laid out in, before <see cref="drawScale"/>.</summary>
    public ScreenRect Rect => new(position, size);

    /// <summary>True when a virtual-screen point lies on the element as drawn (edges included).</summary>
    public bool Contains(Vector2 screen)
    {
        Vector2 half = size * (0.5f * MathF.Abs(drawScale));
        Vector2 d = screen - position;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }
}
