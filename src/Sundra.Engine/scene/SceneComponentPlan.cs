namespace Sundra.Engine.Scene;

/// <summary>One component of a checked scene file: its type, its enabled flag and its field values.</summary>
internal sealed class SceneComponentPlan(ComponentType type, SceneNode node)
{
    public ComponentType Type { get; } = type;
    public bool Enabled { get; set; } = true;
    public List<(SceneField Field, SceneValue Value)> Fields { get; } = new();

    /// <summary>The component's JSON while the file is read; its fields are checked once every object is known.</summary>
    internal SceneNode Node { get; } = node;
}
