namespace Sundra.Engine.Render;

/// <summary>Something drawn in the world. Lower <see cref="sortingOrder"/> draws first (further back).</summary>
public abstract class Renderer : Component
{
    public int sortingOrder;
    public Color color = Color.White;
}
