namespace Sundra.Engine.Scene;

/// <summary>
/// The component types a scene file may name: every concrete <see cref="Component"/> class with a public
/// parameterless constructor in the given component tables, by class name, with the public instance fields a
/// scene can set.
/// </summary>
public sealed class ComponentRegistry
{
    private static ComponentRegistry? _loaded;

    private readonly Dictionary<string, ComponentType> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ComponentType>> _ambiguous = new(StringComparer.Ordinal);

    /// <summary>A registry of the component tables the generator wrote for one or more assemblies.</summary>
    public ComponentRegistry(params IEnumerable<ComponentType>[] tables)
    {
        foreach (IEnumerable<ComponentType> table in tables)
            foreach (ComponentType type in table)
                if (type.Create is not null)
                    Add(type);
    }

    /// <summary>The components of every assembly loaded so far: the engine's and the game's.</summary>
    public static ComponentRegistry Game
    {
        get
        {
            ComponentType[][] tables = ComponentType.Tables;
            ComponentRegistry? registry = _loaded;
            if (registry is null || registry._tableCount != tables.Length)
                _loaded = registry = new ComponentRegistry(tables) { _tableCount = tables.Length };
            return registry;
        }
    }

    private int _tableCount;

    public IEnumerable<string> Names => _types.Keys;

    /// <summary>The type of that class name; an error text when there is none or more than one.</summary>
    internal ComponentType? Find(string name, out string? problem)
    {
        if (_ambiguous.TryGetValue(name, out List<ComponentType>? several))
        {
            problem = $"component type '{name}' is ambiguous: {string.Join(", ", several.Select(static t => t.Type.FullName))}";
            return null;
        }
        if (_types.TryGetValue(name, out ComponentType? type))
        {
            problem = null;
            return type;
        }
        problem = $"unknown component type '{name}'";
        return null;
    }

    private void Add(ComponentType type)
    {
        if (_ambiguous.TryGetValue(type.Name, out List<ComponentType>? several))
        {
            several.Add(type);
            return;
        }
        if (_types.Remove(type.Name, out ComponentType? first))
        {
            _ambiguous[type.Name] = [first, type];
            return;
        }
        _types[type.Name] = type;
    }
}
