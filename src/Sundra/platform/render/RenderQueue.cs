namespace Sundra.Platform;

/// <summary>The renderers to draw this frame, back to front: by sorting order, then in hierarchy order.</summary>
internal sealed class RenderQueue
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Renderer> _renderers = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public void Collect(Engine engine)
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
        // Insertion sort: stable, allocation-free, and the list is nearly sorted frame to frame anyway.
        for (int i = 1; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            int j = i - 1;
            while (j >= 0 && _renderers[j].sortingOrder > r.sortingOrder)
            {
                _renderers[j + 1] = _renderers[j];
                j--;
            }
            _renderers[j + 1] = r;
        }
        _objects.Clear();
    }
}
