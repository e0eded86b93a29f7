namespace Sundra.Engine.Core;

/// <summary>A public instance field of a component class that a scene file may set.</summary>
public sealed class SceneField(string name, SceneFieldType type, Action<Component, object?>? set, SceneRange? range = null,
    string? operationTarget = null)
{
    public string Name { get; } = name;
    public SceneFieldType Type { get; } = type;

    /// <summary>What the field declares with <see cref="SceneRangeAttribute"/> for its numbers; null when nothing.</summary>
    public SceneRange? Range { get; } = range;

    /// <summary>
    /// For a field that names an operation (<see cref="OperationOfAttribute"/>): the field holding the component
    /// it belongs to, or "" for the component itself; null for any other field.
    /// </summary>
    public string? OperationTarget { get; } = operationTarget;

    /// <summary>A readonly field: a scene cannot set it.</summary>
    public bool IsReadOnly => set is null;

    public void Set(Component component, object? value) => Setter(component, value);

    /// <summary>What <see cref="Set"/> calls, for a scene's build to keep.</summary>
    internal Action<Component, object?> Setter => set ?? throw new InvalidOperationException($"{Name} is read-only");
}
