/*
 * Names the screen anchor that a BannerRequest carries for its banner.
 */
namespace Sundra.Engine.Ads;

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
