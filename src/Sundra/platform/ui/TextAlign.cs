/*
 * Selects where a Label's text sits in its box; Center is the default.
 */
namespace Sundra.Platform;

public enum TextAlign
{
    Center,
    Left,
    Right,
}
