using System.Diagnostics;

namespace Sundra.Engine.Ads;

/// <summary>
/// The ad network, played offline: nothing leaves the machine. A load runs on a worker thread, as a real
/// network's would, and its outcome waits there until <see cref="LoadDelay"/> of game time has passed; then
/// <see cref="DeliverEvents"/>, called once a frame on the game thread (by <see cref="AdOverlay"/>), applies it
/// and reports its events. So handlers hear loads on the game thread, at the same frame in every run of the
/// same input whichever host runs it; what is on screen is public state that <see cref="AdOverlay"/> draws.
/// One instance per process.
/// </summary>
public sealed class AdNetwork
{
    public const string AdLoaded = "onAdLoaded";
    public const string AdFailedToLoad = "onAdFailedToLoad";
    public const string AdOpened = "onAdOpened";
    public const string AdFailedToShow = "onAdFailedToShow";
    public const string AdRewarded = "onAdRewarded";
    public const string AdClosed = "onAdClosed";

    private static readonly object InstanceGate = new();
    private static AdNetwork? _instance;

    private readonly object _gate = new();
    private Action<string, string>? _bannerHandlers;
    private Action<string, string>? _interstitialHandlers;
    private Action<string, string>? _rewardedVideoHandlers;
    private Action<string, string>? _nativeBannerHandlers;
    private LoadState _interstitial;
    private LoadState _rewardedVideo;
    private BannerRequest? _banner;
    private bool _bannerVisible;
    private int _bannerRequests;
    private int _bannerVersion;
    private AdKind _showing;
    private int _pendingLoads;
    private bool _retired;
    private double _gameTime;
    // Read without the lock by the game thread's once-a-frame calls; written under it.
    private double _nextDue = double.PositiveInfinity;
    private int _changes;
    private readonly List<PendingLoad> _loads = new();
    private readonly List<PendingLoad> _dueScratch = new();

    static AdNetwork() => ClassState.OnReset(Retire);

    private AdNetwork()
    {
    }

    public static AdNetwork Instance
    {
        get
        {
            // Asked every frame: the lock only when there is none yet.
            AdNetwork? known = Volatile.Read(ref _instance);
            if (known is not null)
                return known;
            lock (InstanceGate)
                return _instance ??= new AdNetwork();
        }
    }

    /// <summary>How long a load takes, in game time.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromSeconds(0.5);

    public bool BannerVisible
    {
        get
        {
            lock (_gate)
                return _bannerVisible;
        }
    }

    /// <summary>The banner on screen (or last loaded); null before the first one has loaded.</summary>
    public BannerRequest? Banner
    {
        get
        {
            lock (_gate)
                return _banner;
        }
    }

    /// <summary>Counts loaded banners, so the screen knows when to lay out a new one.</summary>
    public int BannerVersion
    {
        get
        {
            lock (_gate)
                return _bannerVersion;
        }
    }

    public AdKind Showing
    {
        get
        {
            lock (_gate)
                return _showing;
        }
    }

    /// <summary>
    /// Bumped whenever what is on screen may have changed (the banner shown, hidden or replaced, a full-screen ad
    /// opened or closed): a reader that saw the same count has nothing new to show. Read without a lock.
    /// </summary>
    public int Changes => Volatile.Read(ref _changes);

    public void AddBannerHandler(Action<string, string> handler) => Change(ref _bannerHandlers, handler, add: true);
    public void RemoveBannerHandler(Action<string, string> handler) => Change(ref _bannerHandlers, handler, add: false);
    public void AddInterstitialHandler(Action<string, string> handler) => Change(ref _interstitialHandlers, handler, add: true);
    public void RemoveInterstitialHandler(Action<string, string> handler) => Change(ref _interstitialHandlers, handler, add: false);
    public void AddRewardedVideoHandler(Action<string, string> handler) => Change(ref _rewardedVideoHandlers, handler, add: true);
    public void RemoveRewardedVideoHandler(Action<string, string> handler) => Change(ref _rewardedVideoHandlers, handler, add: false);
    public void AddNativeBannerHandler(Action<string, string> handler) => Change(ref _nativeBannerHandlers, handler, add: true);
    public void RemoveNativeBannerHandler(Action<string, string> handler) => Change(ref _nativeBannerHandlers, handler, add: false);

    /// <summary>
    /// Asks for a banner placed relative to the screen. It shows once loaded, replacing the one on
    /// screen, which stays until then.
    /// </summary>
    public void ShowBannerRelative(string unitId, AdSize size, AdPosition position, int verticalMargin, string instanceName)
    {
        var request = new BannerRequest(unitId, size, position, verticalMargin, instanceName);
        int version;
        lock (_gate)
        {
            if (_retired)
                return;
            version = ++_bannerRequests;
            _pendingLoads++;
        }
        RunLater(() => FinishBanner(request, version));
    }

    public void HideBanner()
    {
        lock (_gate)
        {
            _bannerVisible = false;
            _changes++;
        }
    }

    public void LoadInterstitial(string unitId) => StartLoad(AdKind.Interstitial, unitId);

    public bool IsInterstitialReady()
    {
        lock (_gate)
            return _interstitial == LoadState.Ready;
    }

    public void ShowInterstitial() => Show(AdKind.Interstitial);

    public void LoadRewardedVideo(string unitId) => StartLoad(AdKind.RewardedVideo, unitId);

    public bool IsRewardedVideoReady()
    {
        lock (_gate)
            return _rewardedVideo == LoadState.Ready;
    }

    public void ShowRewardedVideo() => Show(AdKind.RewardedVideo);

    /// <summary>The player closes the ad on screen; a rewarded video reports its reward first.</summary>
    public void CloseShownAd()
    {
        AdKind closed;
        lock (_gate)
        {
            closed = _showing;
            _showing = AdKind.None;
            _changes++;
        }
        if (closed == AdKind.RewardedVideo)
            Report(AdKind.RewardedVideo, AdRewarded, "1");
        if (closed != AdKind.None)
            Report(closed, AdClosed, "");
    }

    /// <summary>Waits until every load started so far has finished its worker's part; false on timeout.</summary>
    public bool WaitForLoads(TimeSpan timeout)
    {
        DateTime until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_pendingLoads > 0)
            {
                TimeSpan left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                    return _pendingLoads == 0;
            }
            return true;
        }
    }

    private void StartLoad(AdKind kind, string unitId)
    {
        lock (_gate)
        {
            if (_retired)
                return;
            ref LoadState state = ref StateOf(kind);
            if (state != LoadState.None)
                return;
            state = LoadState.Loading;
            _pendingLoads++;
        }
        RunLater(() => FinishLoad(kind, unitId));
    }

    private Action FinishLoad(AdKind kind, string unitId)
    {
        bool loaded = unitId.Length > 0;
        return () =>
        {
            lock (_gate)
            {
                if (_retired)
                    return;
                StateOf(kind) = loaded ? LoadState.Ready : LoadState.None;
            }
            Report(kind, loaded ? AdLoaded : AdFailedToLoad, loaded ? unitId : "no ad unit id");
        };
    }

    private Action FinishBanner(BannerRequest request, int version)
    {
        bool loaded = request.UnitId.Length > 0;
        return () =>
        {
            lock (_gate)
            {
                // A newer request replaces this one.
                if (_retired || _bannerRequests != version)
                    return;
                _bannerVisible = loaded;
                _changes++;
                if (loaded)
                {
                    _banner = request;
                    _bannerVersion++;
                }
            }
            Action<string, string>? handlers = Handlers(ref _bannerHandlers);
            handlers?.Invoke(loaded ? AdLoaded : AdFailedToLoad, loaded ? request.InstanceName : "no ad unit id");
        };
    }

    private void Show(AdKind kind)
    {
        string? failure = null;
        lock (_gate)
        {
            ref LoadState state = ref StateOf(kind);
            if (state != LoadState.Ready)
                failure = "nothing loaded";
            else if (_showing != AdKind.None)
                failure = "another ad is showing";
            else
            {
                state = LoadState.None;
                _showing = kind;
                _changes++;
            }
        }
        Report(kind, failure is null ? AdOpened : AdFailedToShow, failure ?? "");
    }

    private void Report(AdKind kind, string eventName, string msg)
    {
        Action<string, string>? handlers = kind == AdKind.Interstitial
            ? Handlers(ref _interstitialHandlers)
            : Handlers(ref _rewardedVideoHandlers);
        handlers?.Invoke(eventName, msg);
    }

    /// <summary>
    /// On the game thread, once a frame: the loads whose time has come (by <paramref name="gameTime"/>, in the
    /// order they were asked for) are applied and reported here. A worker not yet done is waited for briefly.
    /// </summary>
    public void DeliverEvents(double gameTime)
    {
        Volatile.Write(ref _gameTime, gameTime);
        // Most frames have nothing due: no lock for them.
        if (Volatile.Read(ref _nextDue) > gameTime)
            return;
        _dueScratch.Clear();
        lock (_gate)
        {
            for (int i = 0; i < _loads.Count && _loads[i].Due <= gameTime; i++)
                _dueScratch.Add(_loads[i]);
            _loads.RemoveRange(0, _dueScratch.Count);
            _nextDue = _loads.Count > 0 ? _loads[0].Due : double.PositiveInfinity;
        }
        foreach (PendingLoad load in _dueScratch)
        {
            // The worker's part is tiny; a worker this late means a stalled machine, and its load is dropped.
            if (Finished(load.Work) && load.Work.IsCompletedSuccessfully)
                load.Work.Result();
        }
        _dueScratch.Clear();
    }

    private static readonly TimeSpan WorkerPatience = TimeSpan.FromSeconds(10);

    // A headless frame passes the load's game time in a blink, often before its worker is done: spin for it
    // first, as a blocking wait makes an event object on every call.
    private static bool Finished(Task work)
    {
        long start = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (!work.IsCompleted && Stopwatch.GetElapsedTime(start).TotalMilliseconds < 20)
            spin.SpinOnce();
        return work.IsCompleted || work.Wait(WorkerPatience);
    }

    // The worker prepares the outcome; what it hands back runs on the game thread when the load is due.
    private void RunLater(Func<Action> work)
    {
        Task<Action> task = Task.Run(() =>
        {
            try
            {
                return work();
            }
            finally
            {
                lock (_gate)
                {
                    _pendingLoads--;
                    Monitor.PulseAll(_gate);
                }
            }
        });
        lock (_gate)
        {
            _loads.Add(new PendingLoad(_gameTime + LoadDelay.TotalSeconds, task));
            _nextDue = _loads[0].Due;
        }
    }

    private readonly record struct PendingLoad(double Due, Task<Action> Work);

    private ref LoadState StateOf(AdKind kind)
    {
        if (kind == AdKind.Interstitial)
            return ref _interstitial;
        return ref _rewardedVideo;
    }

    private Action<string, string>? Handlers(ref Action<string, string>? handlers)
    {
        lock (_gate)
            return _retired ? null : handlers;
    }

    private void Change(ref Action<string, string>? handlers, Action<string, string> handler, bool add)
    {
        lock (_gate)
            handlers = add ? handlers + handler : handlers - handler;
    }

    // A new process state: loads still under way on the old instance report to no one.
    private static void Retire()
    {
        lock (InstanceGate)
        {
            if (_instance is not null)
            {
                lock (_instance._gate)
                {
                    _instance._retired = true;
                    Monitor.PulseAll(_instance._gate);
                }
            }
            _instance = null;
        }
    }

    private enum LoadState
    {
        None,
        Loading,
        Ready,
    }
}
