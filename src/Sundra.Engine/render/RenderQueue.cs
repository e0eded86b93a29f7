/*
 * Rebuilds one reused renderer list on each Collect: active objects are walked in hierarchy order,
 * their enabled renderers gathered, then sorted. Renderers exposes that same list, so a held
 * reference changes with the next Collect.
 */
namespace Sundra.Engine.Render;

/// <summary>The renderers to draw this frame, back to front: by sorting order, then in hierarchy order.</summary>
internal sealed class RenderQueue
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Renderer> _renderers = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public void Collect(GameEngine engine)
    {
        SceneOrder.CollectActive(engine, _objects);
        _renderers.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            IReadOnlyList<Component> components = _objects[i].Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is Renderer r && r.IsActiveAndEnabled)
                    _renderers.Add(r);
        }
        // Stability matters here: renderers with equal sortingOrder keep the hierarchy order they
        // were gathered in.
        StableSort.ByKey(_renderers, static r => r.sortingOrder);
        _objects.Clear();
    }
}
