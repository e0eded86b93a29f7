namespace Sundra.Engine.Render;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> filled with one colour.</summary>
public sealed class MeshRenderer : Renderer
{
    internal MeshDrawCache? DrawCache { get; set; }

    protected override void OnCloned(Component source) => DrawCache = null;
}
