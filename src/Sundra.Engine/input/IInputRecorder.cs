namespace Sundra.Engine.Input;

/// <summary>
/// Told of every raw event that reaches the pointer input. The frame given to <see cref="Record"/> is the frame
/// whose input stage delivers the event: for an event given between frames or from a frame callback, the
/// engine's frame count + 1. Pointer events pass x and y (virtual-screen pixels) and a null key; key
/// events pass the key's name and zeros.
/// </summary>
public interface IInputRecorder
{
    void Record(long frame, InputEventKind kind, float x, float y, string? key);
}
