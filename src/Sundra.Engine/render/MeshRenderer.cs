namespace Sundra.Engine.Render;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> filled with one colour.</summary>
public sealed class MeshRenderer : Renderer
{
    internal MeshDrawCache? DrawCache { get; set; }

    /// <summary>The mesh filter beside it, for the drawing that asks every frame.</summary>
    internal MeshFilter? Filter => _filter.Of(Owner);

    private ComponentLookup<MeshFilter> _filter;

    protected override void OnCloned(Component source) => DrawCache = null;
}
