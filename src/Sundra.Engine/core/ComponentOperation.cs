namespace Sundra.Engine.Core;

/// <summary>An operation a component class declares: its name and how to run it on one component.</summary>
public sealed class ComponentOperation(string name, Action<Component> run)
{
    public string Name { get; } = name;
    public Action<Component> Run { get; } = run;
}
