/*
 * Feeds presses, moves, releases and keys to the engine's PointerInput and checks who receives
 * them: objects with a collider and drag or click handlers, or the buttons of a screen. Fed events
 * wait in a queue until RunFrame handles them in order, so a test feeds, runs a frame and then
 * asserts. Recorder notes the pointer events an object gets, and Counter notes the operations that
 * buttons run. Box, AddButton and CounterObject build these objects, and Click does a press and
 * release in one frame. Button places are in virtual pixels, object places in world units, and one
 * world unit is 54 pixels.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class PointerInputTests
{
    // With the camera at the origin and the default size, world (1, 2) is virtual pixel (324, 588).
    private static readonly Vector2 OnBox = new(324f, 588f);

    private readonly GameEngine _engine = new();
    private readonly PointerInput _pointer;

    /// <summary>
    /// Colliders are found through the camera, which turns a virtual pixel into a world point, so
    /// it must exist before a test presses anything.
    /// </summary>
    public PointerInputTests()
    {
        var cam = new GameObject(_engine, "Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        _pointer = _engine.Pointer;
    }

    /// <summary>
    /// Makes an object whose collider is one unit square at (1, 2), so it reaches 27 pixels to each
    /// side of OnBox. Tests that need it elsewhere move it afterwards.
    /// </summary>
    private Recorder Box(string name = "box", int layer = PhysicsLayers.Default, GameObject? parent = null)
    {
        var obj = new GameObject(_engine, name) { Layer = layer };
        obj.Transform.Position = new Vector3(1f, 2f, 0f);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform);
        obj.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        return obj.AddComponent<Recorder>();
    }

    /// <summary>
    /// The threshold includes 8 pixels; 9 is already a drag. At 40 the pointer has left the box,
    /// yet the box still gets the events because it took the press.
    /// </summary>
    [Theory]
    [InlineData(0f, "click")]
    [InlineData(5f, "click")]
    [InlineData(8f, "click")]
    [InlineData(9f, "begin drag end")]
    [InlineData(40f, "begin drag end")]
    public void A_release_within_the_threshold_clicks_and_beyond_it_drags(float moveBy, string expected)
    {
        Recorder box = Box();

        _pointer.Press(OnBox);
        _pointer.Move(OnBox + new Vector2(moveBy, 0f));
        _pointer.Release(OnBox + new Vector2(moveBy, 0f));
        _engine.RunFrame();

        Assert.Equal(expected, box.Kinds);
    }

    [Fact]
    public void A_drag_begins_once_follows_every_move_and_handlers_see_each_events_position()
    {
        Recorder box = Box();

        _pointer.Press(OnBox);
        // Three pixels stay within the threshold, so this frame records nothing. The move by 20
        // then gives both begin and drag at 344, the next gives one more drag, and the release
        // gives an end without another drag.
        _pointer.Move(OnBox + new Vector2(3f, 0f));
        _engine.RunFrame();
        _pointer.Move(OnBox + new Vector2(20f, 0f));
        _pointer.Move(OnBox + new Vector2(30f, 5f));
        _engine.RunFrame();
        _pointer.Release(OnBox + new Vector2(31f, 5f));
        _engine.RunFrame();

        Assert.Equal(
            ["begin@344,588", "drag@344,588", "drag@354,593", "end@355,593"],
            box.Events);
        Assert.Equal(OnBox + new Vector2(31f, 5f), _pointer.Position);
    }

    [Fact]
    public void Fed_events_take_effect_in_the_next_frame()
    {
        Recorder box = Box();
        _engine.RunFrame();

        _pointer.Press(OnBox);
        // Feeding merely queues the press; the state changes when the frame runs.
        Assert.False(_pointer.IsDown);
        _engine.RunFrame();
        Assert.True(_pointer.IsDown);
        Assert.Same(box.Owner, _pointer.PressedObject);

        _pointer.Release(OnBox);
        Assert.Equal("", box.Kinds);
        _engine.RunFrame();
        Assert.Equal("click", box.Kinds);
    }

    [Fact]
    public void A_release_far_away_without_moves_between_is_a_drag_not_a_click()
    {
        Recorder box = Box();

        _pointer.Press(OnBox);
        // With no move in between, the release itself passes the threshold and has to raise begin
        // and drag before end.
        _pointer.Release(OnBox + new Vector2(0f, -100f));
        _engine.RunFrame();

        Assert.Equal("begin drag end", box.Kinds);
    }

    [Fact]
    public void Presses_beside_the_collider_or_on_an_ignore_raycast_object_reach_nobody()
    {
        Recorder box = Box();
        Recorder ignored = Box("ignored", PhysicsLayers.IgnoreRaycast);
        // Moved away, the box leaves only the ignored object under OnBox, so the first press tests
        // the layer. The second, 200 pixels further right, has no collider under it at all.
        box.Owner.Transform.Position = new Vector3(-3f, 0f, 0f);

        _pointer.Press(OnBox);
        _pointer.Release(OnBox);
        _pointer.Press(OnBox + new Vector2(200f, 0f));
        _pointer.Release(OnBox + new Vector2(200f, 0f));
        _engine.RunFrame();

        Assert.Equal("", box.Kinds);
        Assert.Equal("", ignored.Kinds);
    }

    [Fact]
    public void Events_go_up_to_the_nearest_object_with_a_handler()
    {
        // The collider is on the child and the handler on the parent, so the click must climb one
        // level to be heard.
        var holder = new GameObject(_engine, "holder");
        Recorder handler = holder.AddComponent<Recorder>();
        var part = new GameObject(_engine, "part");
        part.Transform.SetParent(holder.Transform);
        part.Transform.Position = new Vector3(1f, 2f, 0f);
        part.AddComponent<BoxCollider2D>();

        _pointer.Press(OnBox);
        _pointer.Release(OnBox);
        _engine.RunFrame();

        Assert.Equal("click", handler.Kinds);
    }

    [Fact]
    public void An_event_stops_at_the_nearest_object_with_a_working_handler()
    {
        var top = new GameObject(_engine, "top");
        Recorder further = top.AddComponent<Recorder>();
        var holder = new GameObject(_engine, "holder");
        holder.Transform.SetParent(top.Transform);
        Recorder handler = holder.AddComponent<Recorder>();
        Recorder switchedOff = holder.AddComponent<Recorder>();
        // The disabled recorder sits on the same object as a working one and must be passed over,
        // while the one on the top object is never reached because the search ends at the holder.
        switchedOff.Enabled = false;
        var part = new GameObject(_engine, "part");
        part.Transform.SetParent(holder.Transform);
        part.Transform.Position = new Vector3(1f, 2f, 0f);
        part.AddComponent<BoxCollider2D>();

        _pointer.Press(OnBox);
        _pointer.Move(OnBox + new Vector2(0f, 40f));
        _pointer.Release(OnBox + new Vector2(0f, 40f));
        _pointer.Press(OnBox);
        _pointer.Release(OnBox);
        _engine.RunFrame();

        Assert.Equal("begin drag end click", handler.Kinds);
        Assert.Equal("", switchedOff.Kinds);
        Assert.Equal("", further.Kinds);
    }

    /// <summary>
    /// The button is 200 by 80, so it reaches 100 pixels sideways and 40 up or down from its
    /// centre. (100, 30) is on its edge and still counts; 140 sideways and 60 down are outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(100f, 30f, 1)]
    [InlineData(140f, 0f, 0)]
    [InlineData(0f, -60f, 0)]
    public void A_button_is_pressed_on_release_only_while_the_pointer_is_still_over_it(float dx, float dy, int presses)
    {
        Counter target = CounterObject();
        Button play = AddButton("play", target, new Vector2(270f, 120f));
        Recorder box = Box();
        // World y -6.6667 is 360 pixels below the middle, which puts the box right behind the
        // button at (270, 120). It must stay silent even when the release misses the button.
        box.Owner.Transform.Position = new Vector3(0f, -6.6667f, 0f);

        _pointer.Press(play.position);
        _pointer.Move(play.position + new Vector2(dx, dy));
        _pointer.Release(play.position + new Vector2(dx, dy));
        _engine.RunFrame();

        Assert.Equal(presses, target.Count);
        Assert.Equal("", box.Kinds);
    }

    [Fact]
    public void The_topmost_showing_button_takes_the_press()
    {
        Counter target = CounterObject();
        Button under = AddButton("under", target, new Vector2(270f, 120f));
        Button over = AddButton("over", target, new Vector2(300f, 120f));
        Button hidden = AddButton("hidden", target, new Vector2(290f, 120f));
        hidden.Owner.SetActive(false);

        // x 290 lies within all three buttons. Of those showing, the one made last wins, so over
        // comes before under, and the hidden one is skipped although it was made after both.
        Click(new Vector2(290f, 120f));
        Assert.Equal("over", target.Last);

        over.Owner.SetActive(false);
        Click(new Vector2(290f, 120f));
        Assert.Equal("under", target.Last);
        Assert.Equal(2, target.Count);
        Assert.NotNull(under);
    }

    [Theory]
    [InlineData("shown", 1)]
    [InlineData("disabled", 0)]
    [InlineData("enabled again", 1)]
    [InlineData("parent hidden", 0)]
    [InlineData("parent shown again", 1)]
    [InlineData("destroyed", 0)]
    [InlineData("copied", 1)]
    public void A_press_reaches_a_button_exactly_while_it_shows_and_the_object_under_it_otherwise(string how, int presses)
    {
        Counter target = CounterObject();
        var parent = new GameObject(_engine, "panel");
        Button button = AddButton("play", target, OnBox);
        button.Owner.Transform.SetParent(parent.Transform);
        Recorder box = Box();
        switch (how)
        {
            case "disabled":
                button.Enabled = false;
                break;
            case "enabled again":
                button.Enabled = false;
                // A frame runs between switching off and on, so the button really goes through the
                // disabled state and has to come back from it.
                _engine.RunFrame();
                button.Enabled = true;
                break;
            case "parent hidden":
                parent.SetActive(false);
                break;
            case "parent shown again":
                parent.SetActive(false);
                _engine.RunFrame();
                parent.SetActive(true);
                break;
            case "destroyed":
                button.Owner.Destroy();
                break;
            case "copied":
                // The copy is made before its source is destroyed and must carry the target and
                // operation along, so one click still counts exactly once.
                GameObject.Instantiate(button.Owner);
                button.Owner.Destroy();
                break;
        }
        // Lets the change, a destruction included, take effect before the click is fed.
        _engine.RunFrame();

        Click(OnBox);

        Assert.Equal(presses, target.Count);
        Assert.Equal(presses == 1 ? "" : "click", box.Kinds);
    }

    [Fact]
    public void A_button_on_a_higher_layer_takes_the_press_over_one_made_after_it()
    {
        Counter target = CounterObject();
        Button above = AddButton("above", target, new Vector2(270f, 120f));
        // Both buttons cover x 290 and the other is made later, so without this higher order it
        // would take the press.
        above.sortingOrder = 1;
        AddButton("below", target, new Vector2(300f, 120f));

        Click(new Vector2(290f, 120f));

        Assert.Equal("above", target.Last);
    }

    [Theory]
    [InlineData("Up", "bottom")]
    [InlineData("Backtab", "bottom")]
    [InlineData("Down", "top")]
    [InlineData("Tab", "top")]
    public void With_no_button_ringed_a_step_back_rings_the_last_and_a_step_on_the_first(string key, string ringed)
    {
        Counter target = CounterObject();
        // The buttons are made out of order on purpose: the ring follows their place on the screen
        // from top to bottom, not the order of making.
        AddButton("middle", target, new Vector2(270f, 400f));
        AddButton("bottom", target, new Vector2(270f, 200f));
        AddButton("top", target, new Vector2(270f, 600f));

        _pointer.Key(key);
        _engine.RunFrame();

        Assert.Equal(ringed, _pointer.Focused?.Owner.Name);
    }

    [Fact]
    public void A_key_presses_the_first_showing_button_that_lists_it()
    {
        Counter target = CounterObject();
        Button hidden = AddButton("hidden", target, new Vector2(100f, 100f), "Space");
        hidden.Owner.SetActive(false);
        AddButton("other", target, new Vector2(200f, 100f), "Enter");
        AddButton("play", target, new Vector2(300f, 100f), "Enter", "Space");
        AddButton("later", target, new Vector2(400f, 100f), "Space");

        // Lower case on purpose, as key names match without regard to case. The hidden button is
        // skipped, and play comes before later because it was made first.
        _pointer.Key("space");
        _engine.RunFrame();
        Assert.Equal(["play"], target.Pressed);

        // No button lists Escape, so it presses nothing. Enter then goes to other, which was made
        // before play.
        _pointer.Key("Escape");
        _pointer.Key("Enter");
        _engine.RunFrame();
        Assert.Equal(["play", "other"], target.Pressed);
    }

    [Fact]
    public void A_control_that_swaps_itself_for_another_when_pressed_keeps_the_ring()
    {
        Counter target = CounterObject();
        Button on = AddButton("on", target, new Vector2(270f, 300f));
        Button off = AddButton("off", target, new Vector2(270f, 300f));
        Button elsewhere = AddButton("elsewhere", target, new Vector2(270f, 600f));
        off.Owner.SetActive(false);
        // AddButton has already defined this name, so the swap must be defined after it to be what
        // the press runs.
        target.Define("on", () => Swap(on, off));
        target.Define("off", () => Swap(off, on));
        // The first Tab rings elsewhere, the higher one, and the second rings on; off is hidden
        // and not counted. After the swap, the ring passes to the button showing in the same
        // place.
        _pointer.Key("Tab");
        _pointer.Key("Tab");
        _engine.RunFrame();
        Assert.Same(on, _pointer.Focused);

        _pointer.Key("Enter");
        _engine.RunFrame();
        Assert.Same(off, _pointer.Focused);
        _pointer.Key("Space");
        _engine.RunFrame();

        Assert.Same(on, _pointer.Focused);
        Assert.True(on.IsShowing);
        Assert.NotSame(elsewhere, _pointer.Focused);
    }

    [Fact]
    public void A_control_that_hides_with_nothing_in_its_place_lets_go_of_the_ring()
    {
        Counter target = CounterObject();
        Button close = AddButton("close", target, new Vector2(270f, 300f));
        AddButton("other", target, new Vector2(270f, 600f));
        target.Define("close", () => close.Owner.SetActive(false));
        // With nothing ringed, a step back rings the lowest button, which is close.
        _pointer.Key("Backtab");
        _engine.RunFrame();
        Assert.Same(close, _pointer.Focused);

        _pointer.Key("Enter");
        _engine.RunFrame();

        Assert.Null(_pointer.Focused);
    }

    [Fact]
    public void A_focus_key_only_rings_its_button_a_button_that_lists_the_key_is_pressed_instead()
    {
        Counter target = CounterObject();
        Button quit = AddButton("quit", target, new Vector2(300f, 100f));
        quit.focusKeys = ["Escape"];
        AddButton("play", target, new Vector2(300f, 300f), "Enter");

        _pointer.Key("Escape");
        _engine.RunFrame();
        Assert.Empty(target.Pressed);
        Assert.Same(quit, _pointer.Focused);
        // The ringed button wins over the one that lists the key: Enter presses quit although play
        // lists Enter.
        _pointer.Key("Enter");
        _engine.RunFrame();
        Assert.Equal(["quit"], target.Pressed);

        Button back = AddButton("back", target, new Vector2(100f, 500f), "Escape");
        // Escape now has a button that lists it, and pressing that comes before ringing quit
        // through its focus keys.
        _pointer.Key("Escape");
        _engine.RunFrame();
        Assert.Equal(["quit", "back"], target.Pressed);
    }

    private static void Swap(Button from, Button to)
    {
        from.Owner.SetActive(false);
        to.Owner.SetActive(true);
    }

    [Fact]
    public void Moves_without_a_press_only_move_the_pointer()
    {
        Recorder box = Box();

        _pointer.Move(OnBox);
        _pointer.Move(OnBox + new Vector2(50f, 0f));
        // A release without a press reaches no handler but still moves the pointer, from 50 pixels
        // away back to OnBox.
        _pointer.Release(OnBox);
        _engine.RunFrame();

        Assert.Equal("", box.Kinds);
        Assert.Equal(OnBox, _pointer.Position);
        Assert.False(_pointer.IsDown);
    }

    private void Click(Vector2 at)
    {
        _pointer.Press(at);
        _pointer.Release(at);
        _engine.RunFrame();
    }

    private Counter CounterObject() => new GameObject(_engine, "ui").AddComponent<Counter>();

    /// <summary>
    /// Makes a 200 by 80 button centred on the given place. The name serves as the operation too
    /// and is defined on the target, so Counter lists presses by button name. The order of calls
    /// matters, since it settles which of two overlapping buttons is on top.
    /// </summary>
    private Button AddButton(string name, Counter target, Vector2 at, params string[] keys)
    {
        var obj = new GameObject(_engine, name);
        Button b = obj.AddComponent<Button>();
        b.position = at;
        b.size = new Vector2(200f, 80f);
        b.target = target;
        b.operation = name;
        b.keys = keys;
        target.Define(name);
        return b;
    }

    /// <summary>
    /// Takes all four pointer events and stores each as its kind and the pointer's rounded position
    /// at that moment, such as begin@344,588. Reading the position inside the handler shows that it
    /// belongs to the event being handled, not to the last one queued.
    /// </summary>
    public sealed class Recorder : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Cuts every entry at the @ sign, for tests that care about the order of events but not
        /// where they happened.
        /// </summary>
        public string Kinds => string.Join(" ", Events.Select(static e => e[..e.IndexOf('@')]));

        public void OnPointerClick() => Add("click");
        public void OnBeginDrag() => Add("begin");
        public void OnDrag() => Add("drag");
        public void OnEndDrag() => Add("end");

        private void Add(string kind) => Events.Add($"{kind}@{Pointer.Position.X:0},{Pointer.Position.Y:0}");
    }

    /// <summary>
    /// The target of the buttons: it keeps the names of the operations run, in order, so a test can
    /// tell both how many presses arrived and whose they were.
    /// </summary>
    public sealed class Counter : Component
    {
        public readonly List<string> Pressed = new();

        public int Count => Pressed.Count;
        public string? Last => Pressed.Count == 0 ? null : Pressed[^1];

        public void Define(string name) => DefineOperation(name, () => Pressed.Add(name));

        /// <summary>
        /// Notes the press first and then runs the extra action, so the press is on the list
        /// whatever the action does to the button.
        /// </summary>
        public void Define(string name, Action then) => DefineOperation(name, () =>
        {
            Pressed.Add(name);
            then();
        });
    }
}
