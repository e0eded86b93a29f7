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
