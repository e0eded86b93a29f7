/*
 * Lists the places for an ad; an unset value means TopCenter.
 */
namespace Sundra.Platform;

public enum AdPosition
{
    TopCenter,
    TopLeft,
    TopRight,
    BottomCenter,
    BottomLeft,
    BottomRight,
    Center,
}
