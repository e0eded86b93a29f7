using System.Numerics;

namespace Sundra.Rules;

/// <summary>
/// Play by keyboard or gamepad, as a hand plays with the pointer: Space, Enter or A (or a tilt of the arrows or
/// the stick) presses the direction item at its home and carries it, the arrows, WASD or the left stick move the
/// pointer that carries it, Space, Enter or A again lets go, R or X clicks the item. Every step is a pointer press,
/// move or release, so the item's own handlers apply the same rules as to a mouse, and a recording replays it.
/// Outside play Space and Enter go to the screen's buttons (A as Enter) and the arrows and the d-pad move through them.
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
        _input = PointerInput.Of(engine);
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
        // No screen buttons under the arrows, Space or Enter during play: they move and drop the item.
        _controls.Take(Control.Up);
        _controls.Take(Control.Down);
        _controls.Take(Control.Left);
        _controls.Take(Control.Right);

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
            case Gesture.Carrying:
                Carry();
                return;
        }

        DragDirObject? item = DragDirObject.Instance;
        Camera? camera = Camera.Main;
        bool turn = _controls.Take(Control.Turn);
        bool action = TakeAction();
        if (item is null || camera is null || !AtHome(item) || _input.IsDown)
            return;
        Vector2 home = camera.WorldToScreenPoint(item.Transform.Position2);
        if (action || Tilted(_controls.Move))
        {
            _pointer = home;
            _input.Press(_pointer);
            _gesture = Gesture.Grabbing;
        }
        else if (turn)
        {
            _pointer = home;
            _input.Press(_pointer);
            _gesture = Gesture.Clicking;
        }
    }

    private void Carry()
    {
        Vector2 move = _controls.Move;
        if (Tilted(move))
        {
            _pointer += move * (Speed * _engine.FrameDelta);
            _pointer = Vector2.Clamp(_pointer, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
            _input.Move(_pointer);
        }
        _controls.Take(Control.Turn);
        if (TakeAction())
        {
            _input.Release(_pointer);
            _gesture = Gesture.None;
        }
    }

    /// <summary>Play ended under the keys' hands: the press ends where it is, as a lifted finger's would.</summary>
    private void LetGo()
    {
        if (_gesture != Gesture.None)
            _input.Release(_pointer);
        _gesture = Gesture.None;
        _controls.Take(Control.Turn);
    }

    private void Navigate()
    {
        if (_controls.Take(Control.Up))
            _input.Key("Up");
        if (_controls.Take(Control.Down))
            _input.Key("Down");
        if (_controls.Take(Control.Left))
            _input.Key("Left");
        if (_controls.Take(Control.Right))
            _input.Key("Right");
        if (_controls.Take(Control.Space))
            _input.Key("Space");
        // The gamepad's A is a screen's Enter.
        if (_controls.Take(Control.Enter) | _controls.Take(Control.PadA))
            _input.Key("Enter");
    }

    private bool TakeAction() => _controls.Take(Control.Space) | _controls.Take(Control.Enter) | _controls.Take(Control.PadA);

    private static bool Tilted(Vector2 move) => move.LengthSquared() > DeadZone * DeadZone;

    private static bool AtHome(DragDirObject item) =>
        item.parent is not null
        && ReferenceEquals(item.Transform.Parent, item.parent)
        && !item.isDragging
        && (DrawLines.Instance?.canEnterToDirItem ?? true)
        && BoundaryControl.Instance is not { IsAlive: true, isScaling: true };
}
