
/*
 * Checks which sprites are drawn and in what order. Sprite builds an object with a renderer,
 * optionally under a parent, and Drawn collects the engine's renderers into a new queue and
 * returns their owners' names in drawing order.
 */
namespace Sundra.Tests;

public sealed class RenderQueueTests
{
    private static SpriteRenderer Sprite(GameEngine engine, string name, int order, GameObject? parent = null)
    {
        var obj = new GameObject(engine, name);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform);
        SpriteRenderer s = obj.AddComponent<SpriteRenderer>();
        s.sortingOrder = order;
        return s;
    }

    private static string[] Drawn(GameEngine engine)
    {
        var queue = new RenderQueue();
        queue.Collect(engine);
        var names = new string[queue.Renderers.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = queue.Renderers[i].Owner.Name;
        return names;
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_in_hierarchy_order()
    {
        var engine = new GameEngine();
        SpriteRenderer first = Sprite(engine, "a", 2);
        Sprite(engine, "b", 0);
        Sprite(engine, "c", 2);
        // Made after "c" but placed under "a", so among the three sprites of order 2 it must come
        // second: position in the hierarchy decides, not time of creation.
        Sprite(engine, "a.child", 2, first.Owner);
        Sprite(engine, "d", -1);

        Assert.Equal(["d", "b", "a", "a.child", "c"], Drawn(engine));
    }

    [Fact]
    public void Hidden_objects_and_disabled_renderers_do_not_draw()
    {
        var engine = new GameEngine();
        SpriteRenderer parent = Sprite(engine, "parent", 0);
        Sprite(engine, "child", 0, parent.Owner);
        SpriteRenderer off = Sprite(engine, "off", 0);
        Sprite(engine, "shown", 0);

        // Two ways to hide: deactivating the parent object also hides its child, while disabling a
        // renderer affects that renderer.
        parent.Owner.SetActive(false);
        off.Enabled = false;

        Assert.Equal(["shown"], Drawn(engine));
    }
}
