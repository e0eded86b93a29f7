
/*
 * Checks when a destroyed GameObject stops updating, in what order it and its children go, and
 * what is left of the hierarchy afterwards. Probe components record updates and events, so the
 * tests run frames or call Destroy and then compare the records, the parent links and the engine's
 * object list. The harder cases change the hierarchy from inside a callback while the destruction
 * is under way.
 */
namespace Sundra.Tests;

public sealed class DestroyTests
{
    public enum How { Now, AtEndOfFrame, AfterHalfASecond }

    /// <summary>
    /// The killer acts in frame 3 and updates before the victim. Destroyed at once, the victim last
    /// updated in frame 2; marked for the end of the frame, it still updates in 3. Half a second is
    /// 30 frames of 1/60 second, so the delayed case ends at 3 + 30 = 33.
    /// </summary>
    [Theory]
    [InlineData(How.Now, 2)]
    [InlineData(How.AtEndOfFrame, 3)]
    [InlineData(How.AfterHalfASecond, 33)]
    public void A_destroyed_object_updates_for_the_last_time_in_the_expected_frame(How how, long lastFrame)
    {
        var engine = new GameEngine();
        var victim = new GameObject(engine, "victim");
        Probe killer = new GameObject(engine, "killer").AddComponent<Probe>();
        // The victim updates after the killer in each frame: it was added later.
        Probe victimProbe = victim.AddComponent<Probe>();
        var child = new GameObject(engine, "child");
        child.Transform.SetParent(victim.Transform);
        killer.onUpdate = p =>
        {
            if (p.Owner.Engine.FrameCount != 3)
                return;
            switch (how)
            {
                case How.Now:
                    victim.Destroy();
                    // Immediate destruction takes effect inside the call, for the child as well,
                    // not when the frame ends.
                    Assert.False(victim.IsAlive);
                    Assert.False(child.IsAlive);
                    break;
                case How.AtEndOfFrame:
                    victim.DestroyAtEndOfFrame();
                    break;
                case How.AfterHalfASecond:
                    victim.Destroy(0.5f);
                    break;
            }
        };

        // Runs past frame 33, so the delayed case has ended before the checks.
        for (int i = 0; i < 40; i++)
            engine.RunFrame();

        Assert.Equal(lastFrame, victimProbe.LastUpdateFrame);
        Assert.False(victim.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Null(engine.Find("victim"));
        Assert.Null(engine.Find("child"));
    }

    [Fact]
    public void Destroy_disables_then_destroys_children_first()
    {
        var engine = new GameEngine();
        var parent = new GameObject(engine, "parent");
        parent.AddComponent(new Probe { label = "parent" });
        var child = new GameObject(engine, "child");
        child.AddComponent(new Probe { label = "child" });
        child.Transform.SetParent(parent.Transform);
        // Drops what the probes recorded during setup, so the list compared below holds just the
        // events of Destroy.
        Probe.EventsOf(engine).Clear();

        parent.Destroy();

        Assert.Equal(["child.disabled", "child.destroyed", "parent.disabled", "parent.destroyed"], Probe.EventsOf(engine));
    }

    [Fact]
    public void A_destroyed_object_and_its_children_leave_their_parents_and_its_siblings_keep_their_order()
    {
        var engine = new GameEngine();
        var parent = new GameObject(engine, "parent");
        GameObject[] children = [new(engine, "first"), new(engine, "second"), new(engine, "third")];
        foreach (GameObject c in children)
            c.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var grandchild = new GameObject(engine, "grandchild");
        grandchild.Transform.SetParent(children[1].Transform, worldPositionStays: false);

        // The middle child shows both sides at once: its siblings close up in their old order, and
        // its own child is destroyed and unlinked with it.
        children[1].Destroy();

        Assert.Equal([children[0].Transform, children[2].Transform], parent.Transform.Children);
        Assert.Null(children[1].Transform.Parent);
        Assert.Empty(children[1].Transform.Children);
        Assert.Null(grandchild.Transform.Parent);
        Assert.False(grandchild.IsAlive);
    }

    /// <summary>
    /// The first child moves another one away as it is disabled. Moving the third, not yet reached,
    /// takes it out of the destruction and it lives on elsewhere. Moving the first itself comes too
    /// late: it is destroyed all the same and must leave no link behind. The second is destroyed in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, false, true }, "third")]
    [InlineData(0, new[] { false, false, false }, null)]
    public void A_child_moved_away_while_its_parent_is_destroyed_is_where_it_was_moved_alive_or_nowhere_destroyed(
        int moved, bool[] alive, string? leftElsewhere)
    {
        var engine = new GameEngine();
        var parent = new GameObject(engine, "parent");
        var elsewhere = new GameObject(engine, "elsewhere");
        GameObject[] children = [new(engine, "first"), new(engine, "second"), new(engine, "third")];
        foreach (GameObject c in children)
            c.Transform.SetParent(parent.Transform, worldPositionStays: false);
        children[0].AddComponent(new MovesAwayWhenDisabled { mover = children[moved].Transform, to = elsewhere.Transform });

        parent.Destroy();

        Assert.Equal(alive, children.Select(static c => c.IsAlive));
        Assert.Empty(parent.Transform.Children);
        Assert.Equal(leftElsewhere is null ? [] : [leftElsewhere], elsewhere.Transform.Children.Select(static t => t.Owner.Name));
        // A survivor hangs under its new parent and a destroyed child under none, so no dead
        // object stays reachable through the hierarchy.
        foreach (GameObject c in children)
            Assert.Same(c.IsAlive ? elsewhere.Transform : null, c.Transform.Parent);
        Assert.Equal(["elsewhere", .. leftElsewhere is null ? Array.Empty<string>() : [leftElsewhere]], engine.Objects.Select(static o => o.Name));
    }

    internal sealed class MovesAwayWhenDisabled : Component
    {
        public Transform? mover;
        public Transform? to;

        /// <summary>
        /// Runs in the middle of the parent's destruction, so the parent's list of children changes
        /// while it is being worked through.
        /// </summary>
        protected override void OnDisabled() => mover!.SetParent(to, worldPositionStays: false);
    }

    [Fact]
    public void A_destroyed_object_is_alive_until_the_end_of_the_frame_it_was_marked_in()
    {
        var engine = new GameEngine();
        var victim = new GameObject(engine, "victim");
        victim.DestroyAtEndOfFrame();
        // Starts as false, so the test also fails if the callback does not run.
        bool aliveInCallback = false;
        // The callback runs within the frame, before the marked object is removed, which is the
        // moment the test needs to look at.
        engine.AddFrameCallback(() => aliveInCallback = victim.IsAlive);

        engine.RunFrame();

        Assert.True(aliveInCallback);
        Assert.False(victim.IsAlive);
    }
}
