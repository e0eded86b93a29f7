
namespace Sundra.Screens;

/// <summary>The game's side of the ad network: the banner, interstitials, rewarded videos and their event log.</summary>
public sealed class AdDisplay : Component
{
    public const string BannerName = "defaultBanner";

    private static AdDisplay? _instance;

    static AdDisplay() => ClassState.OnReset(() => _instance = null);

    public AdNetwork? ad;
    public string appId = "";
    public string bannerId = "";
    public string intersticialId = "";
    public string videoId = "";
    public string nativeBannerId = "";

    private Action<string, string>? _onBanner;
    private Action<string, string>? _onInterstitial;
    private Action<string, string>? _onRewardedVideo;
    private Action<string, string>? _onNativeBanner;

    /// <summary>The display found by the last search; searched again only once that one is gone.</summary>
    public static AdDisplay? Of(GameEngine engine)
    {
        if (_instance is { IsAlive: true } && _instance.Owner.Engine == engine)
            return _instance;
        _instance = engine.FindObjectOfType<AdDisplay>();
        return _instance;
    }

    protected override void OnCreated()
    {
        Owner.KeepOnLoad();

        AdSettings ids = AdSettings.Read();
        appId = ids.AppId;
        bannerId = ids.BannerId;
        intersticialId = ids.IntersticialId;
        videoId = ids.VideoId;
        nativeBannerId = ids.NativeBannerId;

        ad = AdNetwork.Instance;
        _onBanner = onBannerEvent;
        _onInterstitial = onInterstitialEvent;
        _onRewardedVideo = onRewardedVideoEvent;
        _onNativeBanner = onNativeBannerEvent;
        ad.AddBannerHandler(_onBanner);
        ad.AddInterstitialHandler(_onInterstitial);
        ad.AddRewardedVideoHandler(_onRewardedVideo);
        ad.AddNativeBannerHandler(_onNativeBanner);
    }

    // A display that is gone must not keep hearing the network.
    protected override void OnDestroyed()
    {
        if (ad is null)
            return;
        ad.RemoveBannerHandler(_onBanner!);
        ad.RemoveInterstitialHandler(_onInterstitial!);
        ad.RemoveRewardedVideoHandler(_onRewardedVideo!);
        ad.RemoveNativeBannerHandler(_onNativeBanner!);
    }

    [Operation]
    public void ShowBanner() => ad!.ShowBannerRelative(bannerId, AdSize.SmartBanner, AdPosition.TopCenter, 0, BannerName);

    [Operation]
    public void Showinterstitial()
    {
        if (ad!.IsInterstitialReady())
            ad.ShowInterstitial();
        else
            ad.LoadInterstitial(intersticialId);
    }

    [Operation]
    public void ShowRewardedVideo()
    {
        if (ad!.IsRewardedVideoReady())
            ad.ShowRewardedVideo();
        else
            ad.LoadRewardedVideo(videoId);
    }

    // The network reports on the game thread, but a handler touches nothing but the log and the network, so any thread would do.
    // The handlers keep the names the ad plugin registers them by.
#pragma warning disable IDE1006

    public void onInterstitialEvent(string eventName, string msg)
    {
        Log.Info("handler onAdEvent---", eventName, "   ", msg);
        if (eventName == AdNetwork.AdLoaded)
            ad?.ShowInterstitial();
    }

    public void onBannerEvent(string eventName, string msg) =>
        Log.Info("handler onAdBannerEvent---", eventName, "   ", msg);

    public void onRewardedVideoEvent(string eventName, string msg) =>
        Log.Info("handler onRewardedVideoEvent---", eventName, "  rewarded: ", msg);

    public void onNativeBannerEvent(string eventName, string msg) =>
        Log.Info("handler onAdNativeBannerEvent---", eventName, "   ", msg);
#pragma warning restore IDE1006
}
