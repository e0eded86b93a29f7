
/*
 * Tests what the engine knows about component classes: which fields a copy must redirect, whether
 * a class has an Update step, and which fields a scene file may set. Linked and its base class
 * carry references in differently typed and differently visible members, and Still is the
 * counterpart without an Update. The tests reach this knowledge through GameObject.Instantiate,
 * through RunFrame with ComponentType, and through a scene parsed with a ComponentRegistry and
 * then built.
 */
namespace Sundra.Tests;

/// <summary>A base class in the test assembly: its fields and its Update belong to the classes below it.</summary>
public abstract class LinkedBase : Component
{
    public GameObject? baseTarget;
    public int Updates { get; private set; }

    protected override void Update(float dt) => Updates++;
}

/// <summary>Holds references of every kind a copy must point into itself.</summary>
public sealed class Linked : LinkedBase, IPointerClickHandler
{
    public GameObject? target;
    public Transform? anchor;
    public Linked? partner;
    /// <summary>
    /// The declared type says nothing about the content, so a copy can recognise the reference only
    /// by the object found here at run time.
    /// </summary>
    public object? anything;
    public IPointerClickHandler? handler;
    /// <summary>
    /// Private and declared without a public setter, so tests write it through Point and read it
    /// through Hidden.
    /// </summary>
    private GameObject? _hidden;

    /// <summary>
    /// The private setter means that the copy has to reach the property's backing storage, since
    /// outside code cannot assign it.
    /// </summary>
    public GameObject? Kept { get; private set; }

    public GameObject? Hidden => _hidden;

    public void OnPointerClick() { }

    public void Point(GameObject at)
    {
        _hidden = at;
        Kept = at;
    }
}

/// <summary>A component without an Update step of its own or inherited.</summary>
public sealed class Still : Component
{
    public float speed;
}

public sealed class ComponentTableTests
{
    [Fact]
    public void A_copy_points_every_kind_of_reference_into_itself_and_leaves_outside_ones_alone()
    {
        var engine = new GameEngine();
        var outside = new GameObject(engine, "outside");
        var root = new GameObject(engine, "root");
        var child = new GameObject(engine, "child");
        child.Transform.SetParent(root.Transform);
        Linked linked = root.AddComponent<Linked>();
        Linked other = child.AddComponent<Linked>();
        linked.target = child;
        linked.baseTarget = child;
        linked.anchor = child.Transform;
        linked.partner = other;
        linked.anything = child;
        linked.handler = other;
        linked.Point(child);
        // The object named outside is not below root, so it is not copied and the reference to it
        // must survive unchanged.
        other.target = outside;

        GameObject copy = GameObject.Instantiate(root);
        // Root has a single child, so index 0 of the copy is the counterpart of child.
        GameObject copiedChild = copy.Transform.Children[0].Owner;
        Linked c = copy.GetComponent<Linked>()!;

        Assert.Same(copiedChild, c.target);
        Assert.Same(copiedChild, c.baseTarget);
        Assert.Same(copiedChild.Transform, c.anchor);
        Assert.Same(copiedChild.GetComponent<Linked>(), c.partner);
        Assert.Same(copiedChild, c.anything);
        Assert.Same(copiedChild.GetComponent<Linked>(), c.handler);
        Assert.Same(copiedChild, c.Hidden);
        Assert.Same(copiedChild, c.Kept);
        Assert.Same(outside, copiedChild.GetComponent<Linked>()!.target);
        // Redirecting must touch the copy only: the source still points at its own child.
        Assert.Same(child, linked.target);
    }

    [Fact]
    public void An_Update_inherited_from_a_base_class_runs_and_a_class_without_one_is_not_stepped()
    {
        var engine = new GameEngine();
        var obj = new GameObject(engine, "o");
        Linked linked = obj.AddComponent<Linked>();
        obj.AddComponent<Still>();

        engine.RunFrame();
        engine.RunFrame();

        // Two frames give exactly two updates, so the inherited method runs once per frame.
        Assert.Equal(2, linked.Updates);
        Assert.True(ComponentType.Of(typeof(Linked)).HasUpdate);
        Assert.False(ComponentType.Of(typeof(Still)).HasUpdate);
    }

    [Fact]
    public void A_scene_sets_a_public_field_declared_in_a_base_class()
    {
        var registry = new ComponentRegistry(Sundra.SceneComponentTable.All, SceneComponentTable.All);
        // Object a refers to "#b", which is listed after it, and to itself by "#a". Such
        // references can be resolved only once the objects they name exist.
        SceneFile scene = SceneFile.Parse("""
            { "objects": [
                { "name": "a", "components": [ { "type": "Linked", "baseTarget": "#b", "target": "#a" } ] },
                { "name": "b" } ] }
            """, "t.json", registry);
        var engine = new GameEngine();

        scene.Build(engine);

        Linked linked = engine.Find("a")!.GetComponent<Linked>()!;
        Assert.Equal("b", linked.baseTarget!.Name);
        Assert.Equal("a", linked.target!.Name);
        // LinkedBase is abstract and cannot be created, so its name must not be offered as a
        // component type, although its field baseTarget can be set through Linked.
        Assert.DoesNotContain("LinkedBase", registry.Names);
    }
}
