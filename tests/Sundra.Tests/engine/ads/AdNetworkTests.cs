/*
 * Checks AdNetwork, which is shared by the whole process, and AdOverlay, which draws its state as
 * game objects. A load passes through two steps: a worker finishes it, then DeliverEvents, given
 * the game time, reports it to the handlers and makes the ad ready. The constructor hooks handlers
 * that write into one event queue, and Dispose resets the process state so the next test starts
 * with a new network. Overlay tests add a third step, since the overlay catches up with the
 * network when the engine runs a frame. They build their templates through the Overlay helper and
 * compare drawing order through IndexOf.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// The network is one per process, so this class shares a collection with other tests that touch
/// process state. xUnit does not run the classes of one collection in parallel.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class AdNetworkTests : IDisposable
{
    /// <summary>
    /// Upper bound on waiting for a worker. A wait that runs out returns false and fails its
    /// assertion instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Handlers run on whichever thread delivers, which one test makes a second thread, hence the
    /// concurrent queue and the recorded thread id.
    /// </summary>
    private readonly ConcurrentQueue<(string Kind, string Name, string Msg, int Thread)> _events = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before every one of them
    /// and hooks the network that the last reset left to be created.
    /// </summary>
    public AdNetworkTests()
    {
        AdNetwork ads = AdNetwork.Instance;
        // With no delay a load is due as soon as its worker is done, so delivery at time 0 reports
        // it. Tests about timing set their own delay.
        ads.LoadDelay = TimeSpan.Zero;
        ads.AddBannerHandler((n, m) => _events.Enqueue(("banner", n, m, Environment.CurrentManagedThreadId)));
        ads.AddInterstitialHandler((n, m) => _events.Enqueue(("interstitial", n, m, Environment.CurrentManagedThreadId)));
        ads.AddRewardedVideoHandler((n, m) => _events.Enqueue(("video", n, m, Environment.CurrentManagedThreadId)));
    }

    /// <summary>
    /// Drops the network together with its handlers and LoadDelay, so neither leaks into the next
    /// test.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// Leaves out the thread id, which differs from run to run, so tests can compare whole
    /// sequences of events in order.
    /// </summary>
    private (string Kind, string Name, string Msg)[] Events => _events.Select(e => (e.Kind, e.Name, e.Msg)).ToArray();

    /// <summary>The workers' part done, and what is due handed over on this thread, as a frame does.</summary>
    private static void WaitForNetwork()
    {
        Assert.True(AdNetwork.Instance.WaitForLoads(Patience));
        // Time 0 is enough only while LoadDelay is zero. With a delay of 0.5 a load asked for at
        // time 0 would still be waiting after this call.
        AdNetwork.Instance.DeliverEvents(0);
    }

    [Fact]
    public void A_load_finished_by_its_worker_reports_only_when_handed_over_and_on_that_thread()
    {
        AdNetwork.Instance.LoadInterstitial("unit");
        Assert.True(AdNetwork.Instance.WaitForLoads(Patience));

        // The worker is done by now, yet neither the handlers nor the ready flag may show it
        // before delivery.
        Assert.Empty(_events);
        Assert.False(AdNetwork.Instance.IsInterstitialReady());

        // Delivering from a thread other than the test's tells the two apart: the recorded id must
        // be that of the thread calling DeliverEvents.
        var worker = new Thread(() => AdNetwork.Instance.DeliverEvents(0));
        worker.Start();
        // Joining first makes sure the delivery is over before the queue is read.
        Assert.True(worker.Join(Patience));

        var e = Assert.Single(_events);
        Assert.Equal(("interstitial", "onAdLoaded", "unit"), (e.Kind, e.Name, e.Msg));
        Assert.Equal(worker.ManagedThreadId, e.Thread);
        Assert.True(AdNetwork.Instance.IsInterstitialReady());
    }

    /// <summary>
    /// The load is asked for at game time 0 with a delay of 0.5, so it is due at 0.5. Time 0.49
    /// reports nothing, 0.5 itself already counts, and a late 3.0 still gives one event.
    /// </summary>
    [Theory]
    [InlineData(0.49, false)]
    [InlineData(0.5, true)]
    [InlineData(3.0, true)]
    public void A_load_reports_once_its_game_time_has_passed(double now, bool reported)
    {
        AdNetwork ads = AdNetwork.Instance;
        ads.LoadDelay = TimeSpan.FromSeconds(0.5);
        // Sets the network's game time to 0 before the request, as the due time is counted from
        // the time last delivered.
        ads.DeliverEvents(0);
        ads.LoadRewardedVideo("unit");
        Assert.True(ads.WaitForLoads(Patience));

        ads.DeliverEvents(now);

        Assert.Equal(reported, ads.IsRewardedVideoReady());
        Assert.Equal(reported ? [("video", "onAdLoaded", "unit")] : [], Events);
    }

    /// <summary>
    /// The first request at 0 would be due at 0.5, the second at 0.25 is due at 0.75. The later one
    /// takes the place of the first, so 0.5 passes in silence and 0.75 reports "second" alone.
    /// </summary>
    [Fact]
    public void A_banner_asked_for_again_before_its_load_is_due_loads_once_as_the_later_request()
    {
        AdNetwork ads = AdNetwork.Instance;
        ads.LoadDelay = TimeSpan.FromSeconds(0.5);
        ads.DeliverEvents(0);
        ads.ShowBannerRelative("a", AdSize.SmartBanner, AdPosition.TopCenter, 0, "first");
        ads.DeliverEvents(0.25);
        ads.ShowBannerRelative("b", AdSize.Banner, AdPosition.BottomLeft, 0, "second");
        Assert.True(ads.WaitForLoads(Patience));

        ads.DeliverEvents(0.5);
        Assert.Empty(_events);
        ads.DeliverEvents(0.75);

        Assert.Equal([("banner", "onAdLoaded", "second")], Events);
        Assert.Equal("b", ads.Banner?.UnitId);
    }

    [Fact]
    public void A_load_without_a_unit_id_fails_and_leaves_nothing_ready()
    {
        // An empty unit id does not throw. The failure comes back as an event through the same
        // delivery as a success.
        AdNetwork.Instance.LoadRewardedVideo("");
        WaitForNetwork();

        Assert.Equal([("video", "onAdFailedToLoad", "no ad unit id")], Events);
        Assert.False(AdNetwork.Instance.IsRewardedVideoReady());
    }

    [Fact]
    public void Showing_nothing_loaded_fails_and_a_shown_ad_is_used_up()
    {
        AdNetwork ads = AdNetwork.Instance;
        // Nothing is loaded yet, so this reports onAdFailedToShow. Show events reach the handlers
        // without a DeliverEvents call, which is why this one precedes onAdLoaded in the queue.
        ads.ShowInterstitial();
        ads.LoadInterstitial("unit");
        WaitForNetwork();
        ads.ShowInterstitial();

        // Showing consumes the loaded ad: Showing names it, while the ready flag is already false
        // and another load is needed before the next show.
        Assert.False(ads.IsInterstitialReady());
        Assert.Equal(AdKind.Interstitial, ads.Showing);
        Assert.Equal(
            [("interstitial", "onAdFailedToShow", "nothing loaded"), ("interstitial", "onAdLoaded", "unit"), ("interstitial", "onAdOpened", "")],
            Events);
    }

    [Fact]
    public void Closing_a_rewarded_video_reports_the_reward_then_the_close()
    {
        AdNetwork ads = AdNetwork.Instance;
        ads.LoadRewardedVideo("unit");
        WaitForNetwork();
        ads.ShowRewardedVideo();

        // Stands for the player closing the ad. Both events are raised within this call, the
        // reward first, so a handler of onAdClosed can rely on the reward having been reported.
        ads.CloseShownAd();

        Assert.Equal(AdKind.None, ads.Showing);
        Assert.Equal(
            [("video", "onAdLoaded", "unit"), ("video", "onAdOpened", ""), ("video", "onAdRewarded", "1"), ("video", "onAdClosed", "")],
            Events);
    }

    [Fact]
    public void A_banner_replaces_the_one_on_screen_once_loaded()
    {
        AdNetwork ads = AdNetwork.Instance;
        ads.ShowBannerRelative("a", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner");
        WaitForNetwork();
        // The empty unit id makes this second load fail. Afterwards Banner still holds the first
        // request with its own size, place and name, while BannerVisible is false.
        ads.ShowBannerRelative("", AdSize.Banner, AdPosition.BottomLeft, 4, "second");
        WaitForNetwork();

        Assert.False(ads.BannerVisible);
        Assert.Equal(new BannerRequest("a", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner"), ads.Banner);
        Assert.Equal([("banner", "onAdLoaded", "defaultBanner"), ("banner", "onAdFailedToLoad", "no ad unit id")], Events);
    }

    [Fact]
    public void One_network_per_process_until_the_process_state_is_reset()
    {
        AdNetwork first = AdNetwork.Instance;
        // An hour's delay keeps the load pending through the reset, so the last assertion also
        // shows that a pending load does not carry over to the new network.
        first.LoadDelay = TimeSpan.FromHours(1);
        first.LoadInterstitial("unit");

        Assert.Same(first, AdNetwork.Instance);
        ClassState.ResetAll();

        Assert.NotSame(first, AdNetwork.Instance);
        Assert.False(AdNetwork.Instance.IsInterstitialReady());
    }

    /// <summary>
    /// The expected places are centres on a 540 by 960 screen with y growing upwards. A strip 50
    /// high at the top has its centre at 960 - 25 = 935, and a margin of 10 pushes it down to 925.
    /// At the bottom left a 320 by 50 banner has its centre at (160, 25).
    /// </summary>
    [Theory]
    [InlineData(AdSize.SmartBanner, AdPosition.TopCenter, 0, 270f, 935f, 540f, 50f)]
    [InlineData(AdSize.SmartBanner, AdPosition.TopCenter, 10, 270f, 925f, 540f, 50f)]
    [InlineData(AdSize.Banner, AdPosition.BottomLeft, 0, 160f, 25f, 320f, 50f)]
    [InlineData(AdSize.MediumRectangle, AdPosition.Center, 0, 270f, 480f, 300f, 250f)]
    public void Banner_sizes_and_places_are_in_virtual_pixels(AdSize size, AdPosition position, int margin, float x, float y, float w, float h)
    {
        Vector2 pixels = AdOverlay.PixelSize(size);
        Vector2 centre = AdOverlay.PixelCentre(position, pixels, margin);

        Assert.Equal(new Vector2(w, h), pixels);
        Assert.Equal(new Vector2(x, y), centre);
    }

    [Fact]
    public void Overlay_shows_the_banner_strip_and_a_closable_ad_panel_above_the_screens()
    {
        var engine = new GameEngine();
        AdOverlay overlay = Overlay(engine, out GameObject bannerTemplate);
        // Created after the overlay and its templates, so the banner copy has to be placed behind
        // this object in the list to pass the order check below.
        var screen = new GameObject(engine, "Screen");
        screen.AddComponent<Panel>();
        AdNetwork ads = AdNetwork.Instance;

        ads.ShowBannerRelative("unit", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner");
        WaitForNetwork();
        engine.RunFrame();

        GameObject banner = overlay.ShownBanner!;
        // The overlay shows an active copy and leaves the inactive template as it is.
        Assert.NotSame(bannerTemplate, banner);
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(new Vector2(270f, 935f), banner.GetComponent<Panel>()!.position);
        Assert.Equal(new Vector2(540f, 50f), banner.GetComponent<Panel>()!.size);
        Assert.True(IndexOf(engine, banner) > IndexOf(engine, screen));

        ads.LoadInterstitial("unit");
        WaitForNetwork();
        ads.ShowInterstitial();
        engine.RunFrame();
        GameObject panel = overlay.ShownFullScreen!;
        // The template's label is given no text, so this wording is put in by the overlay when it
        // shows the ad.
        Assert.Equal("Interstitial ad", panel.GetComponentInChildren<Label>()!.text);

        // Pressing runs the close operation on the overlay, which the helper wired to the button.
        // The panel is checked after one more frame.
        Assert.True(panel.GetComponentInChildren<Button>()!.Press());
        engine.RunFrame();

        Assert.False(panel.IsAlive);
        Assert.Null(overlay.ShownFullScreen);
        Assert.Equal(("interstitial", "onAdClosed", ""), Events[^1]);
        // Closing the full-screen ad must not rebuild or remove the banner, so the same copy is
        // still there.
        Assert.Same(banner, overlay.ShownBanner);
    }

    [Fact]
    public void Without_a_window_the_strip_is_left_out_and_the_closable_panel_still_shows()
    {
        // An engine that does not draw still has to let a full-screen ad be closed, or the game
        // would stay behind it. The strip needs no answer from the player and is left out.
        var engine = new GameEngine { IsDrawn = false };
        AdOverlay overlay = Overlay(engine, out _);
        AdNetwork ads = AdNetwork.Instance;
        ads.ShowBannerRelative("unit", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner");
        ads.LoadInterstitial("unit");
        WaitForNetwork();
        engine.RunFrame();
        ads.ShowInterstitial();
        engine.RunFrame();

        Assert.Null(overlay.ShownBanner);
        Assert.True(overlay.ShownFullScreen!.GetComponentInChildren<Button>()!.Press());
        engine.RunFrame();
        Assert.Null(overlay.ShownFullScreen);
        Assert.Equal(("interstitial", "onAdClosed", ""), Events[^1]);
    }

    [Fact]
    public void A_shown_copy_destroyed_by_other_code_is_put_back_though_the_network_has_nothing_new()
    {
        var engine = new GameEngine();
        AdOverlay overlay = Overlay(engine, out _);
        AdNetwork.Instance.ShowBannerRelative("unit", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner");
        WaitForNetwork();
        engine.RunFrame();
        GameObject first = overlay.ShownBanner!;

        // The network's state stays the same here, so the overlay must notice the dead copy itself
        // rather than wait for a change in the network.
        first.Destroy();
        engine.RunFrame();

        Assert.NotSame(first, overlay.ShownBanner);
        Assert.True(overlay.ShownBanner!.ActiveInHierarchy);
    }

    /// <summary>
    /// Two quiet frames come first. Of the next four, the one that builds the strip and the one
    /// after it do not count, so the total is 2 + 2 = 4.
    /// </summary>
    [Fact]
    public void The_frame_that_builds_the_banner_strip_and_the_next_are_not_quiet()
    {
        var engine = new GameEngine();
        FrameStats stats = FrameStats.Attach(engine);
        Overlay(engine, out _);
        engine.RunFrame();
        engine.RunFrame();
        Assert.Equal(2, stats.QuietFrames);

        AdNetwork.Instance.ShowBannerRelative("unit", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner");
        WaitForNetwork();
        for (int i = 0; i < 4; i++)
            engine.RunFrame();

        Assert.Equal(4, stats.QuietFrames);
    }

    [Fact]
    public void A_new_banner_request_moves_the_strip_on_screen_without_building_another()
    {
        var engine = new GameEngine();
        AdOverlay overlay = Overlay(engine, out _);
        AdNetwork ads = AdNetwork.Instance;
        ads.ShowBannerRelative("unit", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner");
        WaitForNetwork();
        engine.RunFrame();
        GameObject first = overlay.ShownBanner!;

        ads.ShowBannerRelative("unit", AdSize.Banner, AdPosition.BottomCenter, 0, "defaultBanner");
        WaitForNetwork();
        engine.RunFrame();

        // The same object is kept and only its panel changes. The centre goes to x = 540 / 2 = 270
        // and y = 50 / 2 = 25, and the width from 540 to 320.
        Assert.Same(first, overlay.ShownBanner);
        Assert.Equal(new Vector2(270f, 25f), first.GetComponent<Panel>()!.position);
        Assert.Equal(new Vector2(320f, 50f), first.GetComponent<Panel>()!.size);
    }

    [Fact]
    public void A_scene_load_takes_the_banner_copy_and_the_overlay_puts_it_back()
    {
        var engine = new GameEngine();
        engine.SceneResolver = name => new CodeScene(name, e => new GameObject(e, "Screen").AddComponent<Panel>());
        AdOverlay overlay = Overlay(engine, out _);
        // Lets the overlay outlive the scene load. The banner copy does not share this and is
        // destroyed with the old scene.
        overlay.Owner.KeepOnLoad();
        AdNetwork.Instance.ShowBannerRelative("unit", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner");
        WaitForNetwork();
        engine.RunFrame();
        GameObject before = overlay.ShownBanner!;

        engine.LoadSceneNow("main");
        engine.RunFrame();

        Assert.False(before.IsAlive);
        GameObject after = overlay.ShownBanner!;
        // The new scene's Screen is created during the load, so the new copy has to come after it
        // in the list to lie above it.
        Assert.True(IndexOf(engine, after) > IndexOf(engine, engine.Find("Screen")!));
    }

    /// <summary>
    /// Builds the overlay with the two templates it copies from. Both sit inactive under the
    /// overlay's object, so they do not show themselves, and the banner template is handed out for
    /// tests to compare with the copy.
    /// </summary>
    private static AdOverlay Overlay(GameEngine engine, out GameObject bannerTemplate)
    {
        var root = new GameObject(engine, "AdOverlay");
        AdOverlay overlay = root.AddComponent<AdOverlay>();

        bannerTemplate = new GameObject(engine, "AdBannerTemplate");
        bannerTemplate.Transform.SetParent(root.Transform);
        bannerTemplate.SetActive(false);
        bannerTemplate.AddComponent<Panel>();
        var bannerText = new GameObject(engine, "AdBannerText");
        bannerText.Transform.SetParent(bannerTemplate.Transform);
        bannerText.AddComponent<Label>().text = "Ad";

        var full = new GameObject(engine, "AdFullScreenTemplate");
        full.Transform.SetParent(root.Transform);
        full.SetActive(false);
        full.AddComponent<Panel>();
        var text = new GameObject(engine, "AdFullScreenText");
        text.Transform.SetParent(full.Transform);
        text.AddComponent<Label>();
        var close = new GameObject(engine, "AdClose");
        close.Transform.SetParent(full.Transform);
        Button button = close.AddComponent<Button>();
        // The button finds its action through this target and the operation name, so a pressed
        // copy of the panel reaches this same overlay.
        button.target = overlay;
        button.operation = AdOverlay.CloseOperation;

        overlay.bannerTemplate = bannerTemplate;
        overlay.fullScreenTemplate = full;
        return overlay;
    }

    /// <summary>
    /// Position in the engine's object list, which the tests take as the order from back to front.
    /// An object not in the list gives -1, so a missing banner fails a greater-than check.
    /// </summary>
    private static int IndexOf(GameEngine engine, GameObject obj)
    {
        for (int i = 0; i < engine.Objects.Count; i++)
            if (engine.Objects[i] == obj)
                return i;
        return -1;
    }
}
