
namespace Sundra.Tests;

/// <summary>A component that records its lifecycle into <see cref="Events"/> and runs what a test hands it.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Events = new();

    static Probe() => ClassState.OnReset(Events.Clear);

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
