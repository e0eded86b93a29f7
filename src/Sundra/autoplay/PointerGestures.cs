using System.Numerics;

namespace Sundra.Autoplay;

/// <summary>
/// The automatic player's hand on the pointer, one event a frame as a person's: a click (press, and release on the
/// next frame), or a drag of the direction item over a few frames from where it lies to where it is dropped.
/// </summary>
internal sealed class PointerGestures(PointerInput input)
{
    // Screen pixels of the first drag move: past the drag threshold, inside the item.
    private const float StartNudge = 12f;

    private Gesture _gesture;
    private int _step;
    private int _steps;
    private Vector2 _from;
    private Vector2 _to;

    private enum Gesture
    {
        None,
        Dragging,
        Clicking,
    }

    /// <summary>A gesture is under way: each frame goes to it until it ends.</summary>
    public bool IsBusy => _gesture != Gesture.None;

    public void Click(Vector2 screen)
    {
        _from = screen;
        _to = screen;
        _gesture = Gesture.Clicking;
        input.Press(screen);
    }

    /// <summary>Presses at <paramref name="from"/>; the next frames carry the pointer to <paramref name="to"/> in so many steps and let go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        _from = from;
        _to = to;
        _steps = steps;
        _step = 0;
        _gesture = Gesture.Dragging;
        input.Press(_from);
    }

    /// <summary>The gesture's move of this frame.</summary>
    public void Step()
    {
        if (_gesture == Gesture.Clicking)
        {
            input.Release(_to);
            _gesture = Gesture.None;
            return;
        }
        if (_step == 0)
        {
            // The drag begins where the pointer first passes the drag threshold, and that must still be on the item.
            _step++;
            input.Move(_from + StartNudge * Vector2.Normalize(_to - _from + new Vector2(0f, 1e-3f)));
            return;
        }
        if (_step <= _steps)
        {
            input.Move(Vector2.Lerp(_from, _to, (float)_step / _steps));
            _step++;
            return;
        }
        input.Release(_to);
        _gesture = Gesture.None;
    }
}
