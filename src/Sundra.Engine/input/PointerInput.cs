using System.Numerics;

namespace Sundra.Engine.Input;

/// <summary>
/// Turns raw pointer presses, moves and releases (virtual-screen pixels, origin bottom left, y up) and key
/// presses into clicks, drags and button presses. The window feeds it from the mouse and keyboard; tests and
/// tools feed it the same way. What is fed takes effect, in order, at the start of the next frame.
/// </summary>
/// <remarks>
/// A press lands on the topmost showing button under the pointer, which is pressed on release if the
/// pointer is still over it; otherwise on the object whose 2D collider is under the pointer (all layers but
/// Ignore Raycast). A release that moved no farther than <see cref="DragThreshold"/> from the press point
/// is a click; once the pointer moves farther, a drag begins, follows every move and ends on release.
/// Events go to the enabled components of the pressed object, or of its nearest ancestor that has a
/// handler for that event. While the engine is paused only buttons answer, and nothing fed is recorded:
/// a paused game runs no frames, so a replay has nothing to repeat.
/// </remarks>
public sealed class PointerInput : IFrameStage
{
    public const float DefaultDragThreshold = 8f;

    private readonly GameEngine _engine;
    private readonly ScreenElements _elements = new();
    private readonly ShowingButtons _showingButtons;
    private List<Event> _queued = new();
    private List<Event> _delivering = new();

    private bool _down;
    private Vector2 _pressedAt;
    private Button? _pressedButton;
    private GameObject? _pressedObject;
    private bool _dragging;
    private Button? _focused;
    private bool _buttonsOnly;

    internal PointerInput(GameEngine engine)
    {
        _engine = engine;
        _showingButtons = ShowingButtons.Of(engine);
    }

    /// <summary>The latest pointer position delivered; handlers read it during their event.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Virtual pixels the pointer may move from its press point and still click.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    public bool IsDown => _down;

    public bool IsDragging => _dragging;

    /// <summary>The object whose collider the current press landed on, if any.</summary>
    public GameObject? PressedObject => _pressedObject;

    /// <summary>False while a script (a replay, an automatic player) drives the pointer: the window then feeds no mouse or keys.</summary>
    public bool AcceptsLiveInput { get; set; } = true;


    /// <summary>Told every raw event with the frame that will deliver it, so a run can be replayed.</summary>
    public IInputRecorder? Recorder { get; set; }

    public void Press(Vector2 screen) => Queue(new Event(EventKind.Press, screen, null), InputEventKind.Press);

    public void Move(Vector2 screen) => Queue(new Event(EventKind.Move, screen, null), InputEventKind.Move);

    public void Release(Vector2 screen) => Queue(new Event(EventKind.Release, screen, null), InputEventKind.Release);

    /// <summary>
    /// A key by name ("Space", "Enter", "Escape"): presses the first showing button that lists it in its keys, or,
    /// when none does, moves the focus to the first that lists it in its focus keys. "Tab", "Down" and "Right" move
    /// the focus to the next showing button, "Backtab", "Up" and "Left" to the one before; "Enter" and "Space" press
    /// the focused button, when there is one, instead, and the focus stays on the button that shows in its place.
    /// </summary>
    public void Key(string key) => Queue(new Event(EventKind.Key, default, key), InputEventKind.Key);

    /// <summary>The button that keys have moved to, while it shows; a pointer press lets go of it.</summary>
    public Button? Focused => _focused is { IsAlive: true, IsShowing: true } ? _focused : null;

    private void Queue(Event e, InputEventKind kind)
    {
        _queued.Add(e);
        if (!_engine.IsPaused)
            Recorder?.Record(_engine.FrameCount + 1, kind, e.Position.X, e.Position.Y, e.Key);
    }

    /// <summary>Puts the pointer somewhere at once, with no event: for tests that call handlers themselves.</summary>
    public void MoveTo(Vector2 screen) => Position = screen;

    public void RunFrame(GameEngine engine)
    {
        if (_queued.Count == 0)
            return;
        // Swapped, so events fed by a handler wait for the next frame.
        (_queued, _delivering) = (_delivering, _queued);
        // Fixed for the whole frame: what follows a pause press in the same frame is delivered as recorded.
        _buttonsOnly = engine.IsPaused;
        for (int i = 0; i < _delivering.Count; i++)
        {
            Event e = _delivering[i];
            switch (e.Kind)
            {
                case EventKind.Press:
                    OnPress(e.Position);
                    break;
                case EventKind.Move:
                    OnMove(e.Position);
                    break;
                case EventKind.Release:
                    OnRelease(e.Position);
                    break;
                case EventKind.Key:
                    OnKey(e.Key!);
                    break;
            }
        }
        _delivering.Clear();
    }

    private void OnPress(Vector2 at)
    {
        Position = at;
        if (_down)
            return;
        _down = true;
        _focused = null;
        _pressedAt = at;
        _dragging = false;
        _pressedObject = null;
        _pressedButton = null;
        if (_showingButtons.AnyAt(at))
        {
            _elements.Collect(_engine);
            _pressedButton = _elements.TopmostButtonAt(at);
        }
        AdjustableOn(_pressedButton)?.SetAt(at);
        if (_pressedButton is null && !_buttonsOnly)
            _pressedObject = ColliderObjectAt(at);
    }

    private void OnMove(Vector2 at)
    {
        Position = at;
        if (_down && _pressedButton is { IsAlive: true, IsShowing: true } slid && AdjustableOn(slid) is IAdjustable adjustable)
        {
            adjustable.SetAt(at);
            return;
        }
        if (!_down || _pressedObject is null || _buttonsOnly)
            return;
        if (!_pressedObject.IsAlive)
        {
            _pressedObject = null;
            return;
        }
        if (!_dragging)
        {
            if (!BeyondThreshold(at))
                return;
            _dragging = true;
            Send(_pressedObject, EventKind.BeginDrag);
            if (!_pressedObject.IsAlive)
                return;
        }
        Send(_pressedObject, EventKind.Drag);
    }

    private void OnRelease(Vector2 at)
    {
        if (_down && _pressedObject is not null && !_dragging && BeyondThreshold(at))
            OnMove(at);
        Position = at;
        if (!_down)
            return;
        _down = false;

        Button? button = _pressedButton;
        GameObject? pressed = _pressedObject;
        bool dragging = _dragging;
        _pressedButton = null;
        _pressedObject = null;
        _dragging = false;

        if (button is not null)
        {
            if (button.IsAlive && button.IsShowing && button.Contains(at) && AdjustableOn(button) is null)
                button.Press();
            return;
        }
        if (pressed is null || !pressed.IsAlive || _buttonsOnly)
            return;
        Send(pressed, dragging ? EventKind.EndDrag : EventKind.Click);
    }

    /// <summary>
    /// The first <see cref="IAdjustable"/> on a button's object, if any. Not through GetComponent: a test on a type
    /// parameter goes through the runtime's cast cache, which can grow (and allocate) at the first press.
    /// </summary>
    private static IAdjustable? AdjustableOn(Component? button)
    {
        if (button is null)
            return null;
        List<Component> components = button.Owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAdjustable adjustable && !components[i].IsDestroyed)
                return adjustable;
        return null;
    }

    private void OnKey(string key)
    {
        _elements.Collect(_engine);
        switch (key)
        {
            case "Left" or "Right" when AdjustableOn(Focused) is IAdjustable adjustable:
                adjustable.Step(key == "Right" ? 1 : -1);
                return;
            case "Tab" or "Down" or "Right":
                _focused = _elements.ButtonAfter(Focused, +1);
                return;
            case "Backtab" or "Up" or "Left":
                _focused = _elements.ButtonAfter(Focused, -1);
                return;
            case "Enter" or "Space" when Focused is Button focused:
                focused.Press();
                KeepFocus(focused);
                return;
        }
        if (_elements.FirstButtonForKey(key, focus: false) is Button listed)
            listed.Press();
        else if (_elements.FirstButtonForKey(key, focus: true) is Button ringed)
            _focused = ringed;
    }

    /// <summary>
    /// A control that swaps itself for another when pressed (on and off) keeps the ring: it moves to the button
    /// that now shows where the pressed one was, so a second press works the same way.
    /// </summary>
    private void KeepFocus(Button pressed)
    {
        if (pressed.IsAlive && pressed.IsShowing)
            return;
        _elements.Collect(_engine);
        _focused = _elements.TopmostButtonAt(pressed.position);
    }

    private bool BeyondThreshold(Vector2 at) => Vector2.DistanceSquared(at, _pressedAt) > DragThreshold * DragThreshold;

    private GameObject? ColliderObjectAt(Vector2 screen)
    {
        Camera? camera = _engine.MainCamera;
        if (camera is null)
            return null;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        Collider2D? hit = _engine.Physics.OverlapPoint(new Vector2(world.X, world.Y), PhysicsLayers.DefaultRaycastLayers);
        return hit?.Owner;
    }

    private static void Send(GameObject pressed, EventKind kind)
    {
        for (GameObject? target = pressed; target is not null; target = target.Transform.Parent?.Owner)
            if (Deliver(target, kind))
                return;
    }

    /// <summary>Runs the handlers of one object; false when it has none for this event.</summary>
    private static bool Deliver(GameObject target, EventKind kind)
    {
        bool handled = false;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            switch (kind)
            {
                case EventKind.Click when c is IPointerClickHandler h:
                    handled = true;
                    h.OnPointerClick();
                    break;
                case EventKind.BeginDrag when c is IBeginDragHandler h:
                    handled = true;
                    h.OnBeginDrag();
                    break;
                case EventKind.Drag when c is IDragHandler h:
                    handled = true;
                    h.OnDrag();
                    break;
                case EventKind.EndDrag when c is IEndDragHandler h:
                    handled = true;
                    h.OnEndDrag();
                    break;
            }
        }
        return handled;
    }

    private enum EventKind
    {
        Press,
        Move,
        Release,
        Key,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    private readonly record struct Event(EventKind Kind, Vector2 Position, string? Key);
}
