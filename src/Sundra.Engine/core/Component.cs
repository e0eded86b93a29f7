namespace Sundra.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: <see cref="OnCreated"/>, <see cref="OnEnabled"/>
/// (subscriptions), <see cref="Start"/> (after every object of the scene exists), <see cref="Update"/>
/// once per frame, <see cref="OnDisabled"/>, <see cref="OnDestroyed"/>.
/// </summary>
public abstract class Component
{
    private Dictionary<string, Action>? _operations;
    private bool _enabled = true;

    public GameObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && Owner is { IsAlive: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Owner?.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => IsEnabledNow;

    /// <summary>Components with a higher order start after those with a lower one.</summary>
    public virtual int StartOrder => 0;

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    // In the engine's list of components waiting for their start (a scene's build fills it with all of them).
    internal bool IsStartQueued { get; set; }
    internal bool IsEnabledNow { get; set; }
    internal bool IsDestroyed { get; set; }
    internal bool HasUpdate => Kind.HasUpdate;

    // Its entry in the component table, looked up once (a scene's build knows it already).
    private ComponentType? _kind;

    internal ComponentType Kind
    {
        get => _kind ??= ComponentType.Of(GetType());
        set => _kind = value;
    }

    protected GameEngine Engine => Owner.Engine;

    /// <summary>The engine's clock.</summary>
    protected EngineTime Time => Owner.Engine.Time;

    /// <summary>The engine's shared generator: every draw of the game's random sequence goes through it.</summary>
    protected IRandomSource Random => Owner.Engine.Random;

    protected Physics2DWorld Physics => Owner.Engine.Physics;

    protected PointerInput Pointer => Owner.Engine.Pointer;

    protected Camera? MainCamera => Owner.Engine.MainCamera;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void Start() { }
    protected virtual void Update(float dt) { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Called on a copy made from a template, after its fields were copied and remapped.</summary>
    protected virtual void OnCloned(Component source) { }

    /// <summary>The physics engine reports that this object's collider entered a trigger (or a trigger entered it).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Starts a routine; its first part runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Owner.Engine.Routines.Start(this, routine);

    public void StopAllRoutines() => Owner.Engine.Routines.StopAll(this);

    /// <summary>
    /// Makes an operation callable by name for this one component, as code builds it. Operations a scene
    /// names are declared on the method with <see cref="OperationAttribute"/> instead, so they are checked at load.
    /// </summary>
    protected void DefineOperation(string name, Action operation)
    {
        _operations ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        _operations[name] = operation;
    }

    public bool HasOperation(string name) =>
        (_operations is not null && _operations.ContainsKey(name)) || DeclaredOperations.Of(GetType()).ContainsKey(name);

    public IEnumerable<string> OperationNames =>
        DeclaredOperations.Of(GetType()).Keys.Union(_operations?.Keys ?? Enumerable.Empty<string>(), StringComparer.Ordinal);

    /// <summary>Runs the named operation now; false when the component has none of that name.</summary>
    public bool InvokeOperation(string name)
    {
        if (_operations is null || !_operations.TryGetValue(name, out Action? op))
        {
            if (!DeclaredOperations.Of(GetType()).TryGetValue(name, out Action<Component>? declared))
                return false;
            declared(this);
            return true;
        }
        op();
        return true;
    }

    /// <summary>Runs the named operation once, <paramref name="delay"/> seconds of game time later.</summary>
    public void Invoke(string name, float delay)
    {
        if (!HasOperation(name))
            throw new InvalidOperationException($"{GetType().Name} has no operation named '{name}'");
        Owner.Engine.Routines.Delay(this, name, delay);
    }

    public void CancelInvoke() => Owner.Engine.Routines.CancelDelayed(this);

    internal void RunCreated()
    {
        IsCreated = true;
        OnCreated();
    }

    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunStart()
    {
        IsStarted = true;
        Start();
    }

    internal void RunUpdate(float dt) => Update(dt);
    internal void RunDestroyed() => OnDestroyed();

    internal Component CloneFor(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = owner;
        copy._operations = null;
        copy.IsCreated = false;
        copy.IsStarted = false;
        copy.IsStartQueued = false;
        copy.IsEnabledNow = false;
        copy.IsDestroyed = false;
        return copy;
    }

    internal void RunCloned(Component source) => OnCloned(source);

    public override string ToString() => $"{Owner?.Name}.{GetType().Name}";
}
