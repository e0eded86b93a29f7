using System.Numerics;

namespace Sundra.Engine.Input;

/// <summary>The primary pointer, in virtual-screen pixels (origin bottom left, y up).</summary>
public static class Pointer
{
    /// <summary>Where the pointer is, as of the event being delivered or the last one.</summary>
    public static Vector2 Position => PointerInput.Of(GameEngine.Require).Position;
}
