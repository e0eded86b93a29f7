using System.Numerics;

namespace Sundra.Engine.Scene;

/// <summary>One component of a checked scene file: its type, its enabled flag and its field values.</summary>
internal sealed class SceneComponentPlan(ComponentType type, SceneNode node)
{
    public ComponentType Type { get; } = type;

    /// <summary>A <see cref="UiElement"/>: placed on the screen, by its position (version 1) or by anchor and offset.</summary>
    public bool IsScreenElement { get; } = typeof(UiElement).IsAssignableFrom(type.Type);
    public Vector2 Anchor { get; set; } = new(0.5f);

    /// <summary>Kept as the file gives it, in double, so a converted file can land any centre exactly.</summary>
    public (double X, double Y) Offset { get; set; }

    /// <summary>Where an error about the placement points: the offset, else the anchor, else the component.</summary>
    internal SceneNode? PlacementNode { get; set; }
    public bool Enabled { get; set; } = true;
    public List<(SceneField Field, SceneValue Value)> Fields { get; } = new();

    /// <summary>The component's JSON while the file is read; its fields are checked once every object is known.</summary>
    internal SceneNode Node { get; } = node;
}
