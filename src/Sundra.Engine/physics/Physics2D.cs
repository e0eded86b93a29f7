using System.Numerics;

namespace Sundra.Engine.Physics;

/// <summary>Game code's 2D queries against the colliders of the loaded scenes.</summary>
public static class Physics2D
{
    /// <summary>First collider hit along a ray; <paramref name="distance"/> may be <see cref="float.PositiveInfinity"/>.
    /// A zero direction queries the collider at the origin.</summary>
    public static bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit) =>
        Physics2DWorld.Of(GameEngine.Require).RayCast(origin, direction, distance, layerMask, out hit);

    /// <summary>The collider at a point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Physics2DWorld.Of(GameEngine.Require).OverlapPoint(point, layerMask);
}
