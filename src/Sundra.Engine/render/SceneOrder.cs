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
    /// the caller's, so no frame allocates.
    /// </summary>
    public static void CollectShowing<T>(GameEngine engine, List<GameObject> scratch, List<T> into, Func<T, int> layer)
        where T : Component
    {
        CollectActive(engine, scratch);
        into.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            List<Component> components = scratch[i].ComponentList;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is T c && c.IsActiveAndEnabled)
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
