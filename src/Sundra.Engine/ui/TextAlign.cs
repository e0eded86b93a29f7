/*
 * Sets which box edge a label's text touches, or neither.
 */
namespace Sundra.Engine.UI;

public enum TextAlign
{
    Center,
    Left,
    Right,
}
