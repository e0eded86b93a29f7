namespace Sundra.Engine.Ads;

/// <summary>What the ad network shows over the whole screen.</summary>
public enum AdKind
{
    None,
    Interstitial,
    RewardedVideo,
}
