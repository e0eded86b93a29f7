namespace Sundra.Engine.Ads;

public enum AdSize
{
    /// <summary>Full screen width, height fitted to the screen.</summary>
    SmartBanner,
    Banner,
    LargeBanner,
    MediumRectangle,
}
