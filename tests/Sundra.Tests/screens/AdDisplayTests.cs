
/*
 * Checks AdDisplay, the component that asks the shared AdNetwork for ads and logs each ad event,
 * together with its settings and its lookup by engine. Loads finish on worker threads and their
 * events wait until DeliverEvents hands them over, so most tests make a request, call
 * WaitForNetwork and then compare the captured log lines. The settings path and the network are
 * shared by the process, so they are set before a display is created and reset after each test.
 * The last two tests use the shipped settings with the boot scene and a whole headless game.
 */
namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class AdDisplayTests : IDisposable
{
    /// <summary>
    /// The names that Handler understands. Their order is also the order of the lines expected in
    /// the test that logs from another thread.
    /// </summary>
    private static readonly string[] Handlers = ["banner", "interstitial", "video", "native"];
    /// <summary>
    /// An upper limit for waiting, not a delay: a wait ends as soon as the work is done.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-ads-").FullName;
    private readonly LogCapture _log = new();

    /// <summary>
    /// The path must be set before a test creates a display, because a display reads its ids on
    /// creation. The key intersticialId is spelled the way the settings are read, so correcting it
    /// here would leave that id unread.
    /// </summary>
    public AdDisplayTests()
    {
        File.WriteAllText(Path.Combine(_folder, "ads.json"), """
            { "appId": "app", "bannerId": "banner-unit", "intersticialId": "interstitial-unit",
              "videoId": "video-unit", "nativeBannerId": "native-unit" }
            """);
        AdSettings.FilePath = Path.Combine(_folder, "ads.json");
        AdNetwork.Instance.LoadDelay = TimeSpan.Zero;
    }

    public void Dispose()
    {
        _log.Dispose();
        ClassState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    private static AdDisplay NewDisplay(GameEngine engine) => new GameObject(engine, "AdDisplay").AddComponent<AdDisplay>();

    /// <summary>The workers' part done, and what is due handed over on this thread, as a frame does.</summary>
    private static void WaitForNetwork()
    {
        // The order matters: events delivered before the loads are done would miss those still on
        // their way.
        Assert.True(AdNetwork.Instance.WaitForLoads(Patience));
        AdNetwork.Instance.DeliverEvents(0);
    }

    /// <summary>
    /// The logged name is not the method's own: onInterstitialEvent writes onAdEvent and
    /// onBannerEvent writes onAdBannerEvent. The rewarded video line labels its message, the others
    /// put three spaces before it, and an empty message leaves the trailing spaces in place.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "onAdFailedToLoad", "no fill", "handler onAdEvent---onAdFailedToLoad   no fill")]
    [InlineData("interstitial", "onAdClosed", "", "handler onAdEvent---onAdClosed   ")]
    [InlineData("banner", "onAdLoaded", "defaultBanner", "handler onAdBannerEvent---onAdLoaded   defaultBanner")]
    [InlineData("banner", "onAdOpened", "", "handler onAdBannerEvent---onAdOpened   ")]
    [InlineData("video", "onAdRewarded", "1", "handler onRewardedVideoEvent---onAdRewarded  rewarded: 1")]
    [InlineData("video", "onAdClosed", "", "handler onRewardedVideoEvent---onAdClosed  rewarded: ")]
    [InlineData("native", "onAdLoaded", "x y", "handler onAdNativeBannerEvent---onAdLoaded   x y")]
    [InlineData("native", "", "", "handler onAdNativeBannerEvent---   ")]
    public void Each_handler_writes_one_line_in_its_format(string handler, string eventName, string msg, string expected)
    {
        AdDisplay display = NewDisplay(new GameEngine());

        Handler(display, handler)(eventName, msg);

        Assert.Equal([expected], _log.Lines);
    }

    [Fact]
    public void Handlers_write_their_lines_from_another_thread()
    {
        AdDisplay display = NewDisplay(new GameEngine());
        var worker = new Thread(() =>
        {
            foreach (string handler in Handlers)
                Handler(display, handler)("onAdOpened", "w");
        });

        worker.Start();
        // Join comes before the log is read, so all four lines are there, and a handler that hangs
        // fails the test instead of blocking it.
        Assert.True(worker.Join(Patience));

        Assert.Equal(
            [
                "handler onAdBannerEvent---onAdOpened   w",
                "handler onAdEvent---onAdOpened   w",
                "handler onRewardedVideoEvent---onAdOpened  rewarded: w",
                "handler onAdNativeBannerEvent---onAdOpened   w",
            ],
            _log.Lines);
    }

    /// <summary>
    /// The name must match exactly: another case or a trailing space shows nothing.
    /// </summary>
    [Theory]
    [InlineData("onAdLoaded", true)]
    [InlineData("onAdOpened", false)]
    [InlineData("onAdFailedToLoad", false)]
    [InlineData("onAdClosed", false)]
    [InlineData("onadloaded", false)]
    [InlineData("onAdLoaded ", false)]
    public void Only_the_loaded_event_shows_the_interstitial(string eventName, bool shown)
    {
        // The ad is loaded and its event delivered before the display exists. The display would
        // otherwise hear the real onAdLoaded and show the ad itself, whatever name the test
        // passes.
        AdNetwork.Instance.LoadInterstitial("interstitial-unit");
        WaitForNetwork();
        AdDisplay display = NewDisplay(new GameEngine());

        display.onInterstitialEvent(eventName, "");

        Assert.Equal(shown ? AdKind.Interstitial : AdKind.None, AdNetwork.Instance.Showing);
    }

    [Fact]
    public void Showinterstitial_with_nothing_loaded_only_starts_a_load()
    {
        // With an hour's delay the load cannot finish during the test, so what is seen is the
        // state while it is pending.
        AdNetwork.Instance.LoadDelay = TimeSpan.FromHours(1);
        AdDisplay display = NewDisplay(new GameEngine());

        display.Showinterstitial();

        Assert.Equal(AdKind.None, AdNetwork.Instance.Showing);
        Assert.False(AdNetwork.Instance.IsInterstitialReady());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_loaded_interstitial_shows_when_its_load_reports()
    {
        AdDisplay display = NewDisplay(new GameEngine());

        display.Showinterstitial();
        // Delivering onAdLoaded makes the display's handler show the ad, and showing it raises
        // onAdOpened, so one wait yields both lines.
        WaitForNetwork();

        Assert.Equal(AdKind.Interstitial, AdNetwork.Instance.Showing);
        Assert.Equal(
            ["handler onAdEvent---onAdLoaded   interstitial-unit", "handler onAdEvent---onAdOpened   "],
            _log.Lines);
    }

    [Fact]
    public void A_failed_interstitial_load_only_logs()
    {
        AdSettings.FilePath = Path.Combine(_folder, "none.json");
        AdDisplay display = NewDisplay(new GameEngine());
        // Counted after the display is created, because the missing settings file has already
        // logged a line of its own. The empty id then makes the load fail.
        int before = _log.Lines.Length;

        display.Showinterstitial();
        WaitForNetwork();

        Assert.Equal(AdKind.None, AdNetwork.Instance.Showing);
        Assert.Equal(["handler onAdEvent---onAdFailedToLoad   no ad unit id"], _log.Lines[before..]);
    }

    /// <summary>
    /// Unlike the interstitial, a loaded video does not show itself: the first call leaves it ready
    /// and the second opens it. No wait follows the second call, since the opened event is logged
    /// before that call returns.
    /// </summary>
    [Fact]
    public void Rewarded_video_loads_on_the_first_call_and_shows_on_the_second()
    {
        AdDisplay display = NewDisplay(new GameEngine());

        display.ShowRewardedVideo();
        WaitForNetwork();
        Assert.Equal(AdKind.None, AdNetwork.Instance.Showing);
        Assert.True(AdNetwork.Instance.IsRewardedVideoReady());

        display.ShowRewardedVideo();

        Assert.Equal(AdKind.RewardedVideo, AdNetwork.Instance.Showing);
        Assert.Equal(
            ["handler onRewardedVideoEvent---onAdLoaded  rewarded: video-unit", "handler onRewardedVideoEvent---onAdOpened  rewarded: "],
            _log.Lines);
    }

    [Fact]
    public void Banner_is_the_smart_top_centre_default_banner_of_the_banner_unit()
    {
        AdDisplay display = NewDisplay(new GameEngine());

        display.ShowBanner();
        WaitForNetwork();

        Assert.True(AdNetwork.Instance.BannerVisible);
        // The whole request is compared by value, so a change to any part of what the display asks
        // for fails here.
        Assert.Equal(new BannerRequest("banner-unit", AdSize.SmartBanner, AdPosition.TopCenter, 0, "defaultBanner"), AdNetwork.Instance.Banner);
        Assert.Equal(["handler onAdBannerEvent---onAdLoaded   defaultBanner"], _log.Lines);
    }

    [Fact]
    public void Creation_reads_the_build_settings_and_survives_scene_loads()
    {
        var engine = new GameEngine();
        // Any scene name resolves to an empty scene, so the load brings in nothing and the display
        // can only be alive afterwards if the load spared it.
        engine.SceneResolver = name => new CodeScene(name, _ => { });
        AdDisplay display = NewDisplay(engine);

        engine.LoadSceneNow("main");

        Assert.True(display.IsAlive);
        Assert.Same(AdNetwork.Instance, display.ad);
        Assert.Equal(
            ["app", "banner-unit", "interstitial-unit", "video-unit", "native-unit"],
            [display.appId, display.bannerId, display.intersticialId, display.videoId, display.nativeBannerId]);
    }

    [Fact]
    public void Missing_settings_give_empty_ids_and_one_log_line()
    {
        AdSettings.FilePath = Path.Combine(_folder, "none.json");
        var engine = new GameEngine();

        AdDisplay first = NewDisplay(engine);
        AdDisplay second = NewDisplay(engine);

        Assert.All([first.appId, first.bannerId, first.intersticialId, first.videoId, first.nativeBannerId, second.bannerId], id => Assert.Equal("", id));
        // Two displays were created but the missing file is reported once, not once for each
        // display.
        string line = Assert.Single(_log.Lines);
        Assert.Contains("none.json", line);
    }

    [Fact]
    public void The_shipped_settings_name_every_id()
    {
        AdSettings ids = AdSettings.Read(AdSettings.DefaultPath);

        Assert.All([ids.AppId, ids.BannerId, ids.IntersticialId, ids.VideoId, ids.NativeBannerId], id => Assert.NotEqual("", id));
        // Reading the shipped file must log nothing, so a complaint about it fails the test even
        // if all ids are filled.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Instance_is_found_once_and_kept_while_it_lives()
    {
        var engine = new GameEngine();
        AdDisplay first = NewDisplay(engine);
        Assert.Same(first, AdDisplay.Of(engine));

        // A search now could find either.
        AdDisplay other = NewDisplay(engine);
        Assert.Same(first, AdDisplay.Of(engine));

        first.Owner.Destroy();
        // The display found before is destroyed, so the lookup must search again and not return
        // the dead one.
        Assert.Same(other, AdDisplay.Of(engine));
    }

    [Fact]
    public void Another_engine_finds_its_own_display_or_none()
    {
        var engine = new GameEngine();
        AdDisplay first = NewDisplay(engine);
        Assert.Same(first, AdDisplay.Of(engine));

        var another = new GameEngine();
        // The first engine's display has just been found and is still alive; the lookup must not
        // hand it to an engine that has none.
        Assert.Null(AdDisplay.Of(another));
        AdDisplay second = NewDisplay(another);
        Assert.Same(second, AdDisplay.Of(another));
    }

    [Fact]
    public void Every_display_hears_every_event_until_it_is_destroyed()
    {
        var engine = new GameEngine();
        AdDisplay first = NewDisplay(engine);
        NewDisplay(engine);

        AdNetwork.Instance.LoadRewardedVideo("video-unit");
        WaitForNetwork();
        first.Owner.Destroy();
        // Both displays logged the load, hence two equal lines below. Only the second is left to
        // log the opening, which adds one.
        AdNetwork.Instance.ShowRewardedVideo();

        Assert.Equal(
            [
                "handler onRewardedVideoEvent---onAdLoaded  rewarded: video-unit",
                "handler onRewardedVideoEvent---onAdLoaded  rewarded: video-unit",
                "handler onRewardedVideoEvent---onAdOpened  rewarded: ",
            ],
            _log.Lines);
    }

    [Fact]
    public void Boot_scene_keeps_the_ad_display_and_hands_over_to_the_game_scene()
    {
        AdSettings.FilePath = AdSettings.DefaultPath;
        var engine = new GameEngine();
        // Stands in for the game scene with a single GameField object, which shows that the change
        // of scene took place without building the real one.
        engine.SceneResolver = name => new CodeScene(name, e => _ = new GameObject(e, "GameField"));
        engine.LoadSceneNow(SceneFile.Load("boot"));
        // The objects are collected before the frame runs, because that frame replaces the boot
        // scene. AdClose is looked up here afterwards to check that its button names an operation
        // AdOverlay has.
        var boot = new Dictionary<string, GameObject>();
        foreach (GameObject obj in engine.Objects)
            boot[obj.Name] = obj;

        engine.RunFrame();

        Assert.Equal("main", engine.ActiveSceneName);
        Assert.NotNull(engine.Find("GameField"));
        Assert.True(boot["AdDisplay"].IsAlive);
        Assert.Same(boot["AdDisplay"].GetComponent<AdDisplay>(), AdDisplay.Of(engine));
        Assert.Equal("sundra-banner-top-0001", AdDisplay.Of(engine)!.bannerId);
        Button close = boot["AdClose"].GetComponent<Button>()!;
        Assert.True(close.target is AdOverlay && close.target.HasOperation(close.operation));
    }

    [Fact]
    public void In_a_headless_game_the_banner_loads_unbuilt_and_its_events_arrive_on_the_game_thread()
    {
        AdSettings.FilePath = AdSettings.DefaultPath;
        // The half second lets the banner's load end while the game is already running, so its
        // event has to cross from a worker to the game thread.
        AdNetwork.Instance.LoadDelay = TimeSpan.FromSeconds(0.5);
        // Log lines can come from several threads at once, so the queue must be a concurrent one.
        // Each line is stored with the thread that wrote it.
        var heard = new System.Collections.Concurrent.ConcurrentQueue<(string Line, int Thread)>();
        Action<string> listen = line => heard.Enqueue((line, Environment.CurrentManagedThreadId));
        Log.AddListener(listen);
        try
        {
            using var run = new ProgramSandbox("ads");
            int code = Program.Run(["--headless", "--autoplay", "--games", "2", "--seed", "3", "--prefs", run.PathOf("prefs.json")], out GameEngine? engine);
            Assert.Equal(0, code);

            // Shown as far as the network goes; nothing draws a headless run, so no strip is built for it.
            Assert.True(AdNetwork.Instance.BannerVisible);
            Assert.Null(engine!.FindObjectOfType<AdOverlay>()!.ShownBanner);
        }
        finally
        {
            // Removed even when the run fails, so the listener does not go on hearing the lines of
            // later tests.
            Log.RemoveListener(listen);
        }

        (string Line, int Thread)[] handlers = heard.Where(static h => h.Line.StartsWith("handler ", StringComparison.Ordinal)).ToArray();
        // This has to hold first, since the check of all threads below would also pass with no
        // handler lines. Program.Run was called on the test's own thread, which makes that the
        // game thread.
        Assert.Contains(handlers, static h => h.Line == "handler onAdBannerEvent---onAdLoaded   defaultBanner");
        Assert.All(handlers, h => Assert.Equal(Environment.CurrentManagedThreadId, h.Thread));
    }

    /// <summary>
    /// Any name that is not one of the first three gives the native banner handler, so a misspelt
    /// name in a test does not throw.
    /// </summary>
    private static Action<string, string> Handler(AdDisplay display, string name) => name switch
    {
        "banner" => display.onBannerEvent,
        "interstitial" => display.onInterstitialEvent,
        "video" => display.onRewardedVideoEvent,
        _ => display.onNativeBannerEvent,
    };
}
