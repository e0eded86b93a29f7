using System.Numerics;

namespace Sundra.Platform;

/// <summary>A simple shape (or a texture shipped in assets/) centred on its object, sized in world units before the object's scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteShape shape = SpriteShape.Circle;
    public Vector2 size = Vector2.One;

    /// <summary>For <see cref="SpriteShape.Texture"/>: a file under assets/.</summary>
    public string texture = "";
}
