
namespace Sundra.Tests;

/// <summary>A component that records its lifecycle into its engine's <see cref="EventsOf"/> and runs what a test hands it.</summary>
public sealed class Probe : Component
{
    /// <summary>What the engine's probes went through, in order. Kept per engine, so tests of the engine run side by side.</summary>
    public static List<string> EventsOf(GameEngine engine) => engine.Services.GetOrAdd(() => new Lifecycle()).Events;

    private sealed class Lifecycle
    {
        public readonly List<string> Events = new();
    }

    private List<string> Events => EventsOf(Engine);

    public string label = "";
    public int order;

    public Action<Probe>? onStart;
    public Action<Probe>? onUpdate;

    public long LastUpdateFrame { get; private set; } = -1;

    public override int StartOrder => order;

    public void Define(string name, Action operation) => DefineOperation(name, operation);

    protected override void OnCreated() => Events.Add(label + ".created");
    protected override void OnEnabled() => Events.Add(label + ".enabled");

    protected override void Start()
    {
        Events.Add(label + ".start");
        onStart?.Invoke(this);
    }

    protected override void Update(float dt)
    {
        LastUpdateFrame = Engine.FrameCount;
        onUpdate?.Invoke(this);
    }

    protected override void OnDisabled() => Events.Add(label + ".disabled");
    protected override void OnDestroyed() => Events.Add(label + ".destroyed");
}
