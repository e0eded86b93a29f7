using System.Numerics;

namespace Sundra.Engine.Scene;

/// <summary>One object of a checked scene file, ready to build.</summary>
internal sealed class SceneObjectPlan
{
    public required string Name { get; init; }
    public long Line { get; init; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public bool KeepOnLoad { get; set; }
    public int Parent { get; set; } = -1;
    public Vector3 Position { get; set; }
    public float Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<SceneComponentPlan> Components { get; } = new();

    /// <summary>The parent's reference while the file is read; resolved once every name is known.</summary>
    internal SceneNode? ParentNode { get; set; }
}
