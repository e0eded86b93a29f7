namespace Sundra.Engine.Render;

/// <summary>The renderers to draw this frame, back to front: by sorting order, then in hierarchy order.</summary>
internal sealed class RenderQueue
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Renderer> _renderers = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public void Collect(GameEngine engine) => SceneOrder.CollectShowing(engine, _objects, _renderers, static c => c as Renderer,
        static r => r.sortingOrder);
}
