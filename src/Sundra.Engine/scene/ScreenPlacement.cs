namespace Sundra.Engine.Scene;

/// <summary>
/// Where a screen element of a scene file is laid out when built: its rectangle, and the rectangle it is placed in
/// (its nearest ancestor object's first screen element's, or the whole screen). Indices count in file order.
/// </summary>
public readonly record struct ScreenPlacement(int ObjectIndex, string ObjectName, int ComponentIndex, string TypeName,
    ScreenRect Rect, ScreenRect Parent);
