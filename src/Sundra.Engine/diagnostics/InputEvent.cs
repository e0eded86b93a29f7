namespace Sundra.Engine.Diagnostics;

/// <summary>
/// One raw input event and the frame whose input stage delivers it. Pointer events carry the
/// position in virtual-screen pixels; key events the key's name.
/// </summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, float X, float Y, string? Key);
