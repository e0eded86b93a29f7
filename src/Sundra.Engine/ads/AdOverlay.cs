using System.Numerics;

namespace Sundra.Engine.Ads;

/// <summary>
/// The offline ad network's part of the scene: hands its events to the game thread each frame (see
/// <see cref="AdNetwork.DeliverEvents"/>) and puts what it shows on screen: a placeholder strip for the banner and a
/// placeholder panel, closed by the player, for an interstitial or a rewarded video. Each is a
/// fresh copy of its template, made when it appears, so it draws above the screens already there.
/// </summary>
public sealed class AdOverlay : Component
{
    public const string CloseOperation = nameof(CloseAd);

    public GameObject? bannerTemplate;      // a Panel, with a Label on a child
    public GameObject? fullScreenTemplate;  // a Panel, with a Label and a close Button on children
    public string interstitialText = "Interstitial ad";
    public string rewardedVideoText = "Rewarded video ad";

    private GameObject? _banner;
    private int _bannerLaidOut = -1;
    private GameObject? _fullScreen;
    private AdKind _fullScreenKind;

    public GameObject? ShownBanner => _banner is { IsAlive: true } ? _banner : null;
    public GameObject? ShownFullScreen => _fullScreen is { IsAlive: true } ? _fullScreen : null;

    [Operation]
    public void CloseAd() => AdNetwork.Instance.CloseShownAd();

    private readonly List<UiElement> _elements = [];

    private AdNetwork? _seenNetwork;
    private int _seenChanges;

    protected override void Update(float dt)
    {
        AdNetwork network = AdNetwork.Instance;
        network.DeliverEvents(Engine.GameTime);
        // Nothing new from the network and nothing shown gone: the screen stands as it is.
        int changes = network.Changes;
        if (network == _seenNetwork && changes == _seenChanges && Standing(_banner) && Standing(_fullScreen))
            return;
        _seenNetwork = network;
        _seenChanges = changes;
        // The strip is only looked at; a headless run leaves it out. The panel stays: it is closed by a press.
        if (Engine.IsDrawn)
            UpdateBanner(network);
        UpdateFullScreen(network.Showing);
    }

    private static bool Standing(GameObject? shown) => shown is null || shown.IsAlive;

    /// <summary>Pixel size of a banner on the virtual screen.</summary>
    public static Vector2 PixelSize(AdSize size) => size switch
    {
        AdSize.SmartBanner => new Vector2(Screen.Width, 50f),
        AdSize.LargeBanner => new Vector2(320f, 100f),
        AdSize.MediumRectangle => new Vector2(300f, 250f),
        _ => new Vector2(320f, 50f),
    };

    /// <summary>Centre of a banner of the given pixel size on the virtual screen (origin bottom left, y up).</summary>
    public static Vector2 PixelCentre(AdPosition position, Vector2 size, int verticalMargin)
    {
        float left = size.X / 2f;
        float right = Screen.Width - size.X / 2f;
        float top = Screen.Height - verticalMargin - size.Y / 2f;
        float bottom = verticalMargin + size.Y / 2f;
        return position switch
        {
            AdPosition.TopLeft => new Vector2(left, top),
            AdPosition.TopRight => new Vector2(right, top),
            AdPosition.BottomCenter => new Vector2(Screen.Width / 2f, bottom),
            AdPosition.BottomLeft => new Vector2(left, bottom),
            AdPosition.BottomRight => new Vector2(right, bottom),
            AdPosition.Center => new Vector2(Screen.Width / 2f, Screen.Height / 2f),
            _ => new Vector2(Screen.Width / 2f, top),
        };
    }

    private void UpdateBanner(AdNetwork network)
    {
        if (!network.BannerVisible || bannerTemplate is null)
        {
            Remove(ref _banner);
            return;
        }
        int version = network.BannerVersion;
        if (_banner is { IsAlive: true } && version == _bannerLaidOut)
            return;
        if (network.Banner is not BannerRequest request)
        {
            Remove(ref _banner);
            return;
        }
        // A new banner request only moves or resizes the strip already shown.
        if (_banner is not { IsAlive: true })
            _banner = ShowCopy(bannerTemplate);
        _bannerLaidOut = version;
        Vector2 size = PixelSize(request.Size);
        Vector2 centre = PixelCentre(request.Position, size, request.VerticalMargin);
        _elements.Clear();
        Collect(_banner, _elements);
        foreach (UiElement element in _elements)
        {
            element.position = centre;
            element.size = element is Label ? new Vector2(size.X - 20f, size.Y) : size;
        }
    }

    private void UpdateFullScreen(AdKind showing)
    {
        if (showing == AdKind.None || fullScreenTemplate is null)
        {
            Remove(ref _fullScreen);
            return;
        }
        if (_fullScreen is { IsAlive: true } && _fullScreenKind == showing)
            return;
        Remove(ref _fullScreen);
        _fullScreen = ShowCopy(fullScreenTemplate);
        _fullScreenKind = showing;
        Label? text = _fullScreen.GetComponentInChildren<Label>();
        if (text is not null)
            text.text = showing == AdKind.RewardedVideo ? rewardedVideoText : interstitialText;
    }

    private GameObject ShowCopy(GameObject template)
    {
        // Building objects is no quiet frame, as a scene load is not.
        FrameStats.Of(Engine)?.MarkBusy();
        GameObject copy = GameObject.Instantiate(template);
        copy.SetActive(true);
        return copy;
    }

    private static void Remove(ref GameObject? shown)
    {
        if (shown is { IsAlive: true })
            shown.Destroy();
        shown = null;
    }

    private static void Collect(GameObject obj, List<UiElement> found)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiElement element)
                found.Add(element);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].Owner, found);
    }
}
