using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// A simple shape (or a texture shipped in assets/) centred on its object, sized in world units before the
/// object's scale. The arrow points along the object's +x.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteShape shape = SpriteShape.Circle;
    [SceneRange(0, 1e4)]
    public Vector2 size = Vector2.One;

    /// <summary>For <see cref="SpriteShape.Ring"/>: the band's width as a share of the radius.</summary>
    [SceneRange(0, 1e4)]
    public float ringThickness = 0.2f;

    /// <summary>For <see cref="SpriteShape.Texture"/>: a file under assets/.</summary>
    public string texture = "";
}
