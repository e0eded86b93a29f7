
/*
 * Pins down when the engine creates, enables, starts and updates components, and when class-wide
 * state is let go. Most tests put Probe components into a fresh GameEngine, run frames by hand,
 * then read the probes' event list or the frame number each probe stamped in its last Update. The
 * Singleton tests go through static state instead, which outlives an engine and so is reset after
 * each test.
 */
namespace Sundra.Tests;

/// <summary>
/// ClassState is shared by the whole process, so these tests sit in a collection, whose tests xUnit
/// does not run side by side.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// Label and order are set before AddComponent, because OnCreated already writes the label into
    /// the event list.
    /// </summary>
    private static Probe Add(GameEngine engine, string name, int order = 0)
    {
        var obj = new GameObject(engine, name);
        return (Probe)obj.AddComponent(new Probe { label = name, order = order });
    }

    [Fact]
    public void A_loaded_scene_creates_all_then_enables_all_then_starts_the_highest_order_last()
    {
        var engine = new GameEngine();
        engine.LoadSceneNow(new CodeScene("t", e =>
        {
            Add(e, "manager", order: 100);
            Add(e, "a");
            Add(e, "b", order: -5);
            Add(e, "c");
        }));
        Assert.DoesNotContain(Probe.EventsOf(engine), s => s.EndsWith(".start", StringComparison.Ordinal));

        engine.RunFrame();

        // Starts go by rising order, and equal orders keep creation order: b (-5), a (0), c (0),
        // manager (100).
        Assert.Equal(
            ["manager.created", "a.created", "b.created", "c.created",
             "manager.enabled", "a.enabled", "b.enabled", "c.enabled",
             "b.start", "a.start", "c.start", "manager.start"],
            Probe.EventsOf(engine));
    }

    /// <summary>
    /// Updates run a, b, c and the change is made inside b's. Enabling c still counts in this
    /// frame, but a's turn has passed, so a waits for the next one.
    /// </summary>
    [Theory]
    [InlineData("disables c", "a b", "a b")]
    [InlineData("enables c", "a b c", "a b c")]
    [InlineData("enables a", "b c", "a b c")]
    [InlineData("destroys c", "a b", "a b")]
    [InlineData("shows c's object", "a b c", "a b c")]
    [InlineData("makes d", "a b c", "a b c d")]
    public void What_an_update_changes_takes_effect_for_the_updates_after_it_in_the_same_frame(string change, string updated, string next)
    {
        var engine = new GameEngine();
        Probe a = Add(engine, "a");
        Probe b = Add(engine, "b");
        Probe c = Add(engine, "c");
        engine.RunFrame();
        if (change == "enables c")
            c.Enabled = false;
        else if (change == "enables a")
            a.Enabled = false;
        else if (change == "shows c's object")
            c.Owner.SetActive(false);
        engine.RunFrame();
        bool done = false;
        b.onUpdate = _ =>
        {
            if (done)
                return;
            // Without this guard "makes d" would add another d in the second frame.
            done = true;
            switch (change)
            {
                case "disables c": c.Enabled = false; break;
                case "enables c": c.Enabled = true; break;
                case "enables a": a.Enabled = true; break;
                case "destroys c": c.Owner.Destroy(); break;
                case "shows c's object": c.Owner.SetActive(true); break;
                case "makes d": Add(engine, "d"); break;
            }
        };

        engine.RunFrame();
        Assert.Equal(updated, UpdatedIn(engine));
        engine.RunFrame();
        Assert.Equal(next, UpdatedIn(engine));
    }

    /// <summary>
    /// Probes stamped with the current frame number, in the order of engine.Objects; a probe that
    /// sat this frame out still carries an older number.
    /// </summary>
    private static string UpdatedIn(GameEngine engine) => string.Join(" ", engine.Objects
        .Select(o => o.GetComponent<Probe>())
        .Where(p => p is not null && p.LastUpdateFrame == engine.FrameCount)
        .Select(p => p!.label));

    [Fact]
    public void A_component_on_an_inactive_object_starts_only_once_the_object_is_activated()
    {
        var engine = new GameEngine();
        Probe p = Add(engine, "p");
        p.Owner.SetActive(false);
        // Drops the events of the set-up, so that only what the frames and the activation cause is
        // compared.
        Probe.EventsOf(engine).Clear();
        engine.RunFrame();
        engine.RunFrame();
        Assert.Empty(Probe.EventsOf(engine));
        Assert.Equal(-1, p.LastUpdateFrame);

        p.Owner.SetActive(true);
        engine.RunFrame();

        Assert.Equal(["p.enabled", "p.start"], Probe.EventsOf(engine));
        // Frames count from 0, so the third RunFrame is frame 2.
        Assert.Equal(2, p.LastUpdateFrame);
    }

    [Fact]
    public void An_instance_registration_reads_empty_once_its_object_is_destroyed()
    {
        var engine = new GameEngine();
        var first = new GameObject(engine, "first").AddComponent<Singleton>();
        var duplicate = new GameObject(engine, "duplicate").AddComponent<Singleton>();
        Assert.Same(first, Singleton.Instance);
        // The duplicate destroys its own object in OnCreated, so AddComponent hands back a
        // component that is already dead.
        Assert.False(duplicate.IsAlive);

        first.Owner.Destroy();

        // Instance still refers to the dead component; the IsAlive pattern is what makes it read
        // as empty and lets a second one register.
        Assert.False(Singleton.Instance is { IsAlive: true });
        var second = new GameObject(engine, "second").AddComponent<Singleton>();
        Assert.True(second.IsAlive);
        Assert.Same(second, Singleton.Instance);
    }

    [Fact]
    public void Class_state_reset_clears_the_registration()
    {
        var engine = new GameEngine();
        new GameObject(engine, "s").AddComponent<Singleton>();
        ClassState.ResetAll();
        Assert.Null(Singleton.Instance);
    }
}
