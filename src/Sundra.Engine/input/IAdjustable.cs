using System.Numerics;

namespace Sundra.Engine.Input;

/// <summary>
/// A control with a value along its length, on the object of a <see cref="UI.Button"/>: with the focus ring on it,
/// Left and Right step the value (Up, Down and Tab still move the ring); a press on it and a drag from there set the
/// value under the pointer, and its release presses nothing.
/// </summary>
public interface IAdjustable
{
    /// <summary>One step up (+1) or down (-1).</summary>
    void Step(int direction);

    /// <summary>The value under a virtual-screen point (origin bottom left, y up).</summary>
    void SetAt(Vector2 screen);
}
