using System.Collections.Concurrent;

namespace Sundra.Platform;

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
    private bool _resolved;
    private ComponentType? _base;
    private bool _hasUpdate;
    private Dictionary<string, SceneField>? _fields;

    public ComponentType(Type type, Func<Component>? create, bool declaresUpdate, SceneField[] declaredFields,
        Action<Component, Dictionary<object, object>>? remapDeclared)
    {
        Type = type;
        Create = create;
        _declaresUpdate = declaresUpdate;
        _declaredFields = declaredFields;
        _remapDeclared = remapDeclared;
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

    public static void Register(ComponentType[] types)
    {
        foreach (ComponentType t in types)
            ByType.TryAdd(t.Type, t);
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
        _base = b;
        _hasUpdate = _declaresUpdate || (b?.HasUpdate ?? false);
        _fields = fields;
        Volatile.Write(ref _resolved, true);
    }
}
