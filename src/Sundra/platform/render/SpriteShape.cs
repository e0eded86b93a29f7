/*
 * Selects what a SpriteRenderer draws; Circle is its default.
 */
namespace Sundra.Platform;

public enum SpriteShape
{
    Circle,
    Rectangle,
    Arrow,
    Ring,
    Texture,
}
