namespace Sundra.Engine.Render;

/// <summary>The objects that show, in hierarchy order: each root in scene order, then its children depth first.</summary>
internal static class SceneOrder
{
    public static void CollectActive(GameEngine engine, List<GameObject> into)
    {
        into.Clear();
        IReadOnlyList<GameObject> objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject obj = objects[i];
            if (obj.Transform.Parent is null)
                Visit(obj, into);
        }
    }

    /// <summary>
    /// The enabled components of one kind on the objects that show, in hierarchy order and then stably by
    /// <paramref name="layer"/>: what the world and the screens draw, back to front. <paramref name="scratch"/> is
    /// the caller's, so no frame allocates. <paramref name="pick"/> is the caller's test of the kind (`c as Renderer`):
    /// a test on a type parameter goes through the runtime's cast cache, which grows (and allocates) whenever a
    /// test it has not kept comes along, and this runs every frame.
    /// </summary>
    public static void CollectShowing<T>(GameEngine engine, List<GameObject> scratch, List<T> into, Func<Component, T?> pick,
        Func<T, int> layer)
        where T : Component
    {
        CollectActive(engine, scratch);
        into.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            List<Component> components = scratch[i].ComponentList;
            for (int j = 0; j < components.Count; j++)
                if (pick(components[j]) is { IsActiveAndEnabled: true } c)
                    into.Add(c);
        }
        scratch.Clear();
        StableSort.ByKey(into, layer);
    }

    private static void Visit(GameObject obj, List<GameObject> into)
    {
        if (!obj.IsAlive || !obj.ActiveSelf)
            return;
        into.Add(obj);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].Owner, into);
    }
}
