using System.Reflection;

namespace Sundra.Platform;

/// <summary>
/// The component types a scene file may name: every concrete <see cref="Component"/> class with a public
/// parameterless constructor in the given assemblies, by class name, with the public instance fields a
/// scene can set.
/// </summary>
public sealed class ComponentRegistry
{
    private static readonly Lazy<ComponentRegistry> GameRegistry = new(() => new ComponentRegistry(typeof(Component).Assembly));

    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Dictionary<string, FieldInfo>> _fields = new();

    public ComponentRegistry(params Assembly[] assemblies)
    {
        foreach (Assembly assembly in assemblies)
            foreach (Type type in assembly.GetTypes())
                if (IsSceneComponent(type))
                    Add(type);
    }

    /// <summary>Our own components: the game's and the engine's.</summary>
    public static ComponentRegistry Game => GameRegistry.Value;

    public IEnumerable<string> Names => _types.Keys;

    /// <summary>The type of that class name; an error text when there is none or more than one.</summary>
    internal Type? Find(string name, out string? problem)
    {
        if (_ambiguous.TryGetValue(name, out List<Type>? several))
        {
            problem = $"component type '{name}' is ambiguous: {string.Join(", ", several.Select(static t => t.FullName))}";
            return null;
        }
        if (_types.TryGetValue(name, out Type? type))
        {
            problem = null;
            return type;
        }
        problem = $"unknown component type '{name}'";
        return null;
    }

    /// <summary>The public instance fields of a component type by name, inherited ones included.</summary>
    internal IReadOnlyDictionary<string, FieldInfo> FieldsOf(Type type) => _fields[type];

    /// <summary>The range a field declares for the numbers a scene gives it; null when it declares none.</summary>
    internal static SceneRange? DeclaredRange(FieldInfo field) => field.GetCustomAttribute<SceneRangeAttribute>()?.Range;

    /// <summary>
    /// For a field that names an operation: the field holding the component it belongs to, or "" for the
    /// component itself; null for any other field.
    /// </summary>
    internal static string? OperationTarget(FieldInfo field) =>
        field.GetCustomAttribute<OperationOfAttribute>() is { } of ? of.TargetField ?? "" : null;

    /// <summary>The names of the operations a component type declares, in order.</summary>
    internal static IEnumerable<string> OperationsOf(Type type) => DeclaredOperations.Of(type).Keys;

    private static bool IsSceneComponent(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && type.IsSubclassOf(typeof(Component))
        && type.GetConstructor(Type.EmptyTypes) is not null;

    private void Add(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            fields.TryAdd(f.Name, f);
        _fields[type] = fields;

        if (_ambiguous.TryGetValue(type.Name, out List<Type>? several))
        {
            several.Add(type);
            return;
        }
        if (_types.Remove(type.Name, out Type? first))
        {
            _ambiguous[type.Name] = [first, type];
            return;
        }
        _types[type.Name] = type;
    }
}
