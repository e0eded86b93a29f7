using System.Collections.Concurrent;

namespace Sundra.Engine.Core;

/// <summary>
/// What the engine knows of one component class, written at compile time by the component table generator:
/// how to make one, whether it has an Update step, its scene fields and how to remap its references in a copy.
/// Each entry describes what its class declares; the class's line of base classes adds the rest.
/// </summary>
public sealed class ComponentType
{
    // Type descriptions, filled once per assembly as it loads; they never change, so there is nothing to reset.
    private static readonly ConcurrentDictionary<Type, ComponentType> ByType = new();

    private readonly bool _declaresUpdate;
    private readonly SceneField[] _declaredFields;
    private readonly Action<Component, Dictionary<object, object>>? _remapDeclared;
    private readonly ComponentOperation[] _declaredOperations;
    private readonly string? _operationProblem;
    private bool _resolved;
    private ComponentType? _base;
    private bool _hasUpdate;
    private Dictionary<string, SceneField>? _fields;
    private SortedDictionary<string, Action<Component>>? _operations;
    private string? _problem;

    /// <param name="operationProblem">Why a method marked as an operation cannot be one; the class's operations then cannot be used.</param>
    public ComponentType(Type type, Func<Component>? create, bool declaresUpdate, SceneField[] declaredFields,
        Action<Component, Dictionary<object, object>>? remapDeclared, ComponentOperation[]? declaredOperations = null,
        string? operationProblem = null)
    {
        Type = type;
        Create = create;
        _declaresUpdate = declaresUpdate;
        _declaredFields = declaredFields;
        _remapDeclared = remapDeclared;
        _declaredOperations = declaredOperations ?? [];
        _operationProblem = operationProblem;
    }

    public Type Type { get; }
    public string Name => Type.Name;

    /// <summary>Makes a new one with the public parameterless constructor; null for abstract classes and those without one.</summary>
    public Func<Component>? Create { get; }

    /// <summary>The class or one of its bases overrides <c>Update</c>.</summary>
    public bool HasUpdate
    {
        get
        {
            // Asked at every component's add: the resolved case without a call.
            if (!Volatile.Read(ref _resolved))
                Resolve();
            return _hasUpdate;
        }
    }

    /// <summary>The public instance fields by name, inherited ones included (a field hides a base's of the same name).</summary>
    public IReadOnlyDictionary<string, SceneField> Fields
    {
        get
        {
            Resolve();
            return _fields!;
        }
    }

    /// <summary>The operations callable by name (methods marked <see cref="OperationAttribute"/>), inherited ones included.</summary>
    /// <exception cref="InvalidOperationException">A marked method is not a public <c>void Name()</c> instance method.</exception>
    public IReadOnlyDictionary<string, Action<Component>> Operations
    {
        get
        {
            Resolve();
            return _problem is null ? _operations! : throw new InvalidOperationException(_problem);
        }
    }

    private static readonly List<ComponentType[]> RegisteredTables = new();

    /// <summary>Called by each assembly's generated table when the assembly loads.</summary>
    public static void Register(ComponentType[] types)
    {
        foreach (ComponentType t in types)
            ByType.TryAdd(t.Type, t);
        lock (RegisteredTables)
            RegisteredTables.Add(types);
    }

    /// <summary>The tables of every assembly loaded so far, the engine's among them.</summary>
    public static ComponentType[][] Tables
    {
        get
        {
            lock (RegisteredTables)
                return RegisteredTables.ToArray();
        }
    }

    /// <summary>The description of a component class; every class with components goes through the generator.</summary>
    public static ComponentType Of(Type type) =>
        ByType.TryGetValue(type, out ComponentType? t)
            ? t
            : throw new InvalidOperationException($"{type.FullName} is in no component table: its assembly was built without the component table generator");

    /// <summary>Points the copy's references to objects, transforms and components of the copied tree at their copies.</summary>
    internal void RemapReferences(Component copy, Dictionary<object, object> map)
    {
        for (ComponentType? t = this; t is not null; t = t.Base)
            t._remapDeclared?.Invoke(copy, map);
    }

    private ComponentType? Base
    {
        get
        {
            Resolve();
            return _base;
        }
    }

    private void Resolve()
    {
        if (Volatile.Read(ref _resolved))
            return;
        Type? baseType = Type.BaseType;
        ComponentType? b = baseType is null || baseType == typeof(Component) ? null : Of(baseType);
        var fields = new Dictionary<string, SceneField>(StringComparer.Ordinal);
        foreach (SceneField f in _declaredFields)
            fields.TryAdd(f.Name, f);
        if (b is not null)
            foreach ((string name, SceneField f) in b.Fields)
                fields.TryAdd(name, f);
        var operations = new SortedDictionary<string, Action<Component>>(StringComparer.Ordinal);
        foreach (ComponentOperation op in _declaredOperations)
            operations.TryAdd(op.Name, op.Run);
        string? problem = _operationProblem;
        if (b is not null)
        {
            b.Resolve();
            problem ??= b._problem;
            foreach ((string name, Action<Component> run) in b._operations!)
                operations.TryAdd(name, run);
        }
        _operations = operations;
        _problem = problem;
        _base = b;
        _hasUpdate = _declaresUpdate || (b?.HasUpdate ?? false);
        _fields = fields;
        Volatile.Write(ref _resolved, true);
    }
}
