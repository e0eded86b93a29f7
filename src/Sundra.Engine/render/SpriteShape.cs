/*
 * Chooses a sprite's mesh; Texture draws an image when it loads.
 */
namespace Sundra.Engine.Render;

public enum SpriteShape
{
    Circle,
    Rectangle,
    Arrow,
    Ring,
    Texture,
}
