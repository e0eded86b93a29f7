using System.Runtime.InteropServices;

namespace Sundra.Engine.Core;

/// <summary>
/// Owns the objects of the loaded scenes and runs one game frame at a time. Both hosts drive
/// <see cref="RunFrame"/> with the same fixed frame time, so a headless run ends in the same state as a window.
/// </summary>
public sealed class GameEngine
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly List<GameObject> _objects = new();
    // Made with the class, not at its first use: the first object destroyed in a frame of play would allocate it there.
    private static readonly Predicate<Component> Destroyed = static c => c.IsDestroyed;

    private readonly List<Component> _updatables = new();
    // The updatables that can run (enabled, started, not destroyed), in the same order: most of a scene's wait in
    // hidden screens. Made again at the first update after any of them changes.
    private readonly List<Component> _running = new();
    private bool _runningChanged = true;
    private bool _updatableDestroyed;
    private bool _destroyingScene;
    private long _poseStamp;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<Component> _batch = new();
    private readonly List<(GameObject Target, double At, long Frame)> _destroyLater = new();
    private readonly List<Action> _frameCallbacks = new();
    private int _batchDepth;
    private string? _pendingScene;
    private bool _firstFrame = true;

    public GameEngine()
    {
        Routines = new RoutineScheduler(this);
        // Every engine has its input and physics stages from the start, so nothing installs one as a side effect.
        Pointer = new PointerInput(this);
        Services.Set(Pointer);
        InputStage = Pointer;
        Physics = new Physics2DWorld();
        Services.Set(Physics);
        PhysicsStage = Physics;
    }

    public RoutineScheduler Routines { get; }

    /// <summary>The pointer, keys and buttons as this engine's frames see them.</summary>
    public PointerInput Pointer { get; }

    /// <summary>The bodies and colliders of this engine's objects, stepped and asked.</summary>
    public Physics2DWorld Physics { get; }

    /// <summary>The frame's clock.</summary>
    public EngineTime Time => new(this);

    /// <summary>The scene's main camera: the first live, enabled one.</summary>
    public Camera? MainCamera => Services.Get<CameraRegistry>()?.Main;

    /// <summary>Length of one game frame in seconds; fixed so every host sees the same frames.</summary>
    public float FrameDelta { get; set; } = DefaultFrameTime;

    /// <summary>The physics step, a scene value.</summary>
    public float FixedStep { get; set; } = DefaultFrameTime;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// False when no host draws this engine's frames (headless): work whose only outcome is what is drawn,
    /// such as falling pieces and particles, is skipped. Play is the same either way.
    /// </summary>
    public bool IsDrawn { get; set; } = true;

    /// <summary>Game seconds since the first frame; the time of the frame being run.</summary>
    public double GameTime { get; private set; }

    /// <summary>Frames since the first one (0 during the first frame; −1 before it).</summary>
    public long FrameCount { get; private set; } = -1;

    public IRandomSource Random { get; set; } = new SeededRandom(null);

    public Func<string, ISceneBuilder>? SceneResolver { get; set; }
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Runs before physics each frame: delivers pointer and key events.</summary>
    public IFrameStage? InputStage { get; set; }

    /// <summary>Runs the fixed physics steps that fall in a frame.</summary>
    public IFrameStage? PhysicsStage { get; set; }

    /// <summary>Per-engine services (physics world, camera registry, score service...) by type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Raised after a scene has loaded and before its start steps run.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised when a scene is about to be built, the old one gone: what a new game starts from is set here.</summary>
    public event Action<string>? SceneLoading;

    /// <summary>Raised at the very end of every frame.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Game time stands still: a frame run while paused only lets screen buttons answer the input fed meanwhile
    /// (resume, quit); no game time passes, nothing is stepped and the frame is not counted. Set by the game.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>True while a paused frame runs: what happens then (the overlay's presses) is no part of the game's frames.</summary>
    public bool InPausedFrame { get; private set; }

    /// <summary>Someone watching a replay: the window hands them its input and runs frames at their pace.</summary>
    public IReplayViewer? Viewer { get; set; }

    /// <summary>A host asks the game to pause (its window lost focus); the game decides whether it can.</summary>
    public event Action? PauseRequested;

    public void RequestPause() => PauseRequested?.Invoke();

    public bool IsQuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    public void Quit(int exitCode = 0)
    {
        IsQuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Per-frame callback, run after the components' steps.</summary>
    public void AddFrameCallback(Action callback) => _frameCallbacks.Add(callback);

    public void RemoveFrameCallback(Action callback) => _frameCallbacks.Remove(callback);

    /// <summary>Loads a scene now, replacing every object not kept across loads.</summary>
    public void LoadSceneNow(string name)
    {
        ISceneBuilder builder = (SceneResolver ?? throw new InvalidOperationException("no scene resolver"))(name);
        LoadSceneNow(builder);
    }

    public void LoadSceneNow(ISceneBuilder builder)
    {
        // The destroyed leave the object list in one pass at the end, not one search each.
        _destroyingScene = true;
        try
        {
            foreach (GameObject obj in _objects.ToArray())
                if (obj.IsAlive && !obj.KeepAcrossLoads && obj.Transform.Parent is null)
                    obj.Destroy();
        }
        finally
        {
            _destroyingScene = false;
            _objects.RemoveAll(static o => !o.IsAlive);
        }
        _destroyLater.RemoveAll(static d => !d.Target.IsAlive);
        SceneLoading?.Invoke(builder.Name);
        BeginBatch();
        try
        {
            builder.Build(this);
        }
        finally
        {
            EndBatch();
        }
        ActiveSceneName = builder.Name;
        SceneLoaded?.Invoke(builder.Name);
    }

    /// <summary>Asks for a scene load at the end of the current frame.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    public void ReloadActiveScene() => LoadScene(ActiveSceneName);

    public void RunFrame()
    {
        if (IsPaused)
        {
            InPausedFrame = true;
            try
            {
                InputStage?.RunFrame(this);
            }
            finally
            {
                InPausedFrame = false;
            }
            return;
        }
        if (_firstFrame)
        {
            _firstFrame = false;
            FrameCount = 0;
            GameTime = 0;
        }
        else
        {
            FrameCount++;
            GameTime += FrameDelta;
        }

        InputStage?.RunFrame(this);
        PhysicsStage?.RunFrame(this);
        RunStarts();
        RunUpdates();
        Routines.RunDue();
        for (int i = 0; i < _frameCallbacks.Count; i++)
            _frameCallbacks[i]();
        RunEndOfFrame();
        FrameEnded?.Invoke();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (GameObject obj in _objects)
        {
            if (!obj.IsAlive)
                continue;
            T? c = obj.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found, static c => c as T);
        return found;
    }

    /// <summary>
    /// The same into a list the caller keeps (cleared first), for code that asks during play. <paramref name="pick"/>
    /// is the caller's test of the kind (`c as Button`): a test on a type parameter goes through the runtime's cast
    /// cache, which grows (and allocates) whenever a test it has not kept comes along.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> found, Func<Component, T?> pick) where T : class
    {
        found.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject obj = _objects[i];
            if (!obj.IsAlive)
                continue;
            List<Component> components = obj.ComponentList;
            for (int k = 0; k < components.Count; k++)
                if (!components[k].IsDestroyed && pick(components[k]) is { } t)
                    found.Add(t);
        }
    }

    public GameObject? Find(string name)
    {
        foreach (GameObject obj in _objects)
            if (obj.IsAlive && obj.Name == name)
                return obj;
        return null;
    }

    /// <summary>Inside a batch, created-and-enabled steps wait until the whole batch exists.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
            return;
        Component[] created = _batch.ToArray();
        _batch.Clear();
        foreach (Component c in created)
            if (!c.IsDestroyed && c.Owner.IsAlive)
                c.RunCreated();
        foreach (Component c in created)
            if (!c.IsDestroyed && c.Owner.IsAlive)
                RefreshEnabled(c);
    }

    internal void Register(GameObject obj) => _objects.Add(obj);

    internal void Unregister(GameObject obj)
    {
        if (!_destroyingScene)
            _objects.RemoveSame(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.HasUpdate)
        {
            _updatables.Add(c);
            _runningChanged = true;
        }
        if (_batchDepth > 0)
        {
            _batch.Add(c);
            return;
        }
        c.RunCreated();
        if (!c.IsDestroyed && c.Owner.IsAlive)
            RefreshEnabled(c);
    }

    /// <summary>A scene build's components, each added to its object in this order, inside the build's batch.</summary>
    internal void OnBuiltComponentsAdded(Component[] components)
    {
        if (_batchDepth == 0)
            throw new InvalidOperationException("a scene's components are added inside its build's batch");
        for (int i = 0; i < components.Length; i++)
        {
            if (components[i].HasUpdate)
            {
                _updatables.Add(components[i]);
                _runningChanged = true;
            }
        }
        _batch.AddRange(components);
    }

    /// <summary>The next stamp for a changed transform (see <see cref="Transform.PoseStamp"/>).</summary>
    internal long NextPoseStamp() => ++_poseStamp;

    internal void OnComponentDestroyed()
    {
        _updatableDestroyed = true;
        _runningChanged = true;
    }

    internal void RefreshEnabled(Component c)
    {
        bool should = c.IsCreated && !c.IsDestroyed && c.Enabled && c.Owner.ActiveInHierarchy;
        if (should == c.IsEnabledNow)
            return;
        c.IsEnabledNow = should;
        if (c.HasUpdate)
            _runningChanged = true;
        if (should)
        {
            c.RunEnabled();
            if (!c.IsStarted && !c.IsStartQueued)
            {
                c.IsStartQueued = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            c.RunDisabled();
        }
    }

    internal void DestroyLater(GameObject obj, float delay) =>
        _destroyLater.Add((obj, GameTime + delay, delay <= 0f ? FrameCount : FrameCount + 1));

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            List<Component> starting = _startScratch;
            for (int i = 0; i < starting.Count; i++)
                starting[i].IsStartQueued = false;
            // Equal orders start in creation order.
            StableSort.ByKey(starting, static c => c.StartOrder);
            for (int i = 0; i < starting.Count; i++)
            {
                Component c = starting[i];
                if (!c.IsStarted && c.IsEnabledNow && c.IsAlive)
                {
                    c.RunStart();
                    if (c.HasUpdate)
                        _runningChanged = true;
                }
            }
        }
    }

    private void RunUpdates()
    {
        // Components made during the updates are added at the end and first updated next frame; none leave the
        // list before the frame's end.
        int count = _updatables.Count;
        float dt = FrameDelta;
        if (_runningChanged)
        {
            _runningChanged = false;
            _running.Clear();
            // Sized with the list it is taken from, which grows only as components are made: a frame of play that
            // enables one makes no array.
            if (_running.Capacity < count)
                _running.Capacity = count;
            for (int i = 0; i < count; i++)
            {
                Component c = _updatables[i];
                if (c.IsEnabledNow && c.IsStarted && !c.IsDestroyed)
                    _running.Add(c);
            }
        }
        Span<Component> running = CollectionsMarshal.AsSpan(_running);
        for (int i = 0; i < running.Length; i++)
        {
            Component c = running[i];
            if (c.IsEnabledNow && c.IsStarted && !c.IsDestroyed)
                c.RunUpdate(dt);
            // An update changed which can run: one enabled further on is updated this frame, so the rest of the
            // frame walks the whole list from here, as it stands.
            if (_runningChanged)
            {
                RunUpdatesAfter(c, count, dt);
                return;
            }
        }
    }

    private void RunUpdatesAfter(Component done, int count, float dt)
    {
        int from = 0;
        while (!ReferenceEquals(_updatables[from], done))
            from++;
        for (int i = from + 1; i < count; i++)
        {
            Component c = _updatables[i];
            if (c.IsEnabledNow && c.IsStarted && !c.IsDestroyed)
                c.RunUpdate(dt);
        }
    }

    private void RunEndOfFrame()
    {
        for (int i = 0; i < _destroyLater.Count; i++)
        {
            (GameObject target, double at, long frame) = _destroyLater[i];
            if (FrameCount >= frame && GameTime + 1e-7 >= at)
            {
                _destroyLater.RemoveAt(i--);
                target.Destroy();
            }
        }
        if (_updatableDestroyed)
        {
            _updatableDestroyed = false;
            _updatables.RemoveAll(Destroyed);
        }

        if (_pendingScene is not null)
        {
            string name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }
    }
}
