namespace Sundra.Engine.Physics;

/// <summary>3D ray casts against mesh colliders.</summary>
public static class Physics3D
{
    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        Physics2DWorld.Of(GameEngine.Require).RaycastMeshes(ray, maxDistance, layerMask, out hit);
}
