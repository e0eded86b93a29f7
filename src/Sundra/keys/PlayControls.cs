using System.Numerics;

namespace Sundra.Keys;

/// <summary>
/// Play by keyboard or gamepad, as a hand plays with the pointer: Space, Enter or A (or a tilt of the arrows or
/// the stick) presses the direction item at its home and carries it, the arrows, WASD or the left stick move the
/// pointer that carries it, Space, Enter or A again lets go, R or X clicks the item. Every step is a pointer press,
/// move or release, so the item's own handlers apply the same rules as to a mouse, and a recording replays it.
/// Presses are taken one by one in the order they came. In play, Tab rings a header button, which then takes
/// Space, Enter and A until a pointer press lets go of the ring. Outside play every press goes to the screen's
/// buttons (A as Enter), and the arrows and the d-pad move through them.
/// </summary>
public sealed class PlayControls
{
    /// <summary>Virtual pixels a second at full tilt: the field fills the view's width, so about a second across.</summary>
    public const float Speed = Screen.Width;

    // Past the drag threshold, still on the item.
    private const float StartNudge = 12f;
    private const float DeadZone = 0.2f;

    private readonly GameEngine _engine;
    private readonly PointerInput _input;
    private readonly Controls _controls;
    private readonly Action _frameHandler;
    private Gesture _gesture;
    private Vector2 _pointer;

    private PlayControls(GameEngine engine)
    {
        _engine = engine;
        _input = engine.Pointer;
        _controls = Controls.Of(engine);
        _frameHandler = OnFrame;
    }

    private enum Gesture
    {
        None,
        Grabbing,
        Carrying,
        Clicking,
    }

    /// <summary>True while the keys carry the item.</summary>
    public bool IsCarrying => _gesture is Gesture.Grabbing or Gesture.Carrying;

    /// <summary>Plays from the next frame on (a per-frame callback, so it lives across scene loads).</summary>
    public static PlayControls Attach(GameEngine engine)
    {
        var controls = new PlayControls(engine);
        engine.AddFrameCallback(controls._frameHandler);
        return controls;
    }

    private void OnFrame()
    {
        bool playing = GameManager.Instance is { IsAlive: true, GameState: GameState.Playing };
        if (!playing)
        {
            LetGo();
            Navigate();
            return;
        }

        switch (_gesture)
        {
            case Gesture.Clicking:
                _input.Release(_pointer);
                _gesture = Gesture.None;
                return;
            case Gesture.Grabbing:
                // The drag begins once the pointer passes the threshold, while it is still over the item.
                _pointer += new Vector2(0f, StartNudge);
                _input.Move(_pointer);
                _gesture = Gesture.Carrying;
                return;
            case Gesture.Carrying when DragDirObject.Instance is not { isDragging: true }:
                // The item left the keys' hands (a pause sent it home): the press ends, so the next one lifts it again.
                _input.Release(_pointer);
                _gesture = Gesture.None;
                return;
            case Gesture.Carrying:
                Carry();
                break;
        }
        if (TakePlayPresses() || _gesture != Gesture.None)
            return;
        if (Tilted(_controls.Move) && Home() is Vector2 home)
            Grab(home, Gesture.Grabbing);
    }

    /// <summary>
    /// The presses of play, in the order they came. A press that puts the pointer down or lifts it ends the
    /// frame's share: the ones after it wait for the next frame, when the item has answered. True if one did.
    /// </summary>
    private bool TakePlayPresses()
    {
        // A ring on a header button (Tab moved it there) takes the presses that would otherwise lift the item.
        bool ringed = _input.Focused is not null;
        while (_controls.TryTake(out Control control))
        {
            switch (control)
            {
                case Control.Tab or Control.Backtab:
                    // Not with the item in hand: its drop must stay on Space and Enter.
                    if (_gesture == Gesture.None && !_input.IsDown)
                    {
                        _input.Key(Controls.KeyName(control));
                        ringed = true;
                    }
                    break;
                case Control.Escape or Control.Pause:
                    _input.Key(Controls.KeyName(control));
                    break;
                case Control.Space or Control.Enter or Control.PadA when ringed && _gesture == Gesture.None:
                    _input.Key(Controls.KeyName(control));
                    break;
                case Control.Space or Control.Enter or Control.PadA:
                    if (_gesture == Gesture.Carrying)
                    {
                        _input.Release(_pointer);
                        _gesture = Gesture.None;
                        return true;
                    }
                    if (Home() is Vector2 at)
                    {
                        Grab(at, Gesture.Grabbing);
                        return true;
                    }
                    break;
                case Control.Turn when _gesture == Gesture.None && Home() is Vector2 turnAt:
                    Grab(turnAt, Gesture.Clicking);
                    return true;
            }
            // Anything else is spent: the arrows carry the item rather than step through buttons, and a press the
            // item cannot take now (it is away, lines grow) is not kept for later.
        }
        return false;
    }

    private void Grab(Vector2 home, Gesture gesture)
    {
        _pointer = home;
        _input.Press(_pointer);
        _gesture = gesture;
    }

    /// <summary>Where the item waits on the screen, when the keys may take it.</summary>
    private Vector2? Home()
    {
        DragDirObject? item = DragDirObject.Instance;
        Camera? camera = _engine.MainCamera;
        if (item is null || camera is null || !AtHome(item) || _input.IsDown)
            return null;
        return camera.WorldToScreenPoint(item.Transform.Position2);
    }

    private void Carry()
    {
        Vector2 move = _controls.Move;
        if (!Tilted(move))
            return;
        _pointer += move * (Speed * _engine.FrameDelta);
        _pointer = Vector2.Clamp(_pointer, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        _input.Move(_pointer);
    }

    /// <summary>Play ended under the keys' hands: the press ends where it is, as a lifted finger's would.</summary>
    private void LetGo()
    {
        if (_gesture != Gesture.None)
            _input.Release(_pointer);
        _gesture = Gesture.None;
    }

    /// <summary>Outside play every press is a screen key, in order; turning has nothing to turn.</summary>
    private void Navigate()
    {
        while (_controls.TryTake(out Control control))
            Controls.PressOnScreen(_input, control);
    }

    private static bool Tilted(Vector2 move) => move.LengthSquared() > DeadZone * DeadZone;

    private static bool AtHome(DragDirObject item) =>
        item.parent is not null
        && ReferenceEquals(item.Transform.Parent, item.parent)
        && !item.isDragging
        && (DrawLines.Instance?.canEnterToDirItem ?? true)
        && BoundaryControl.Instance is not { IsAlive: true, isScaling: true };
}
