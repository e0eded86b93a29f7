namespace Sundra.Engine.Physics;

/// <summary>Lets a 3D ray find a flat mesh (the field's triangles in the plane z = 0).</summary>
public sealed class MeshCollider : Component
{
    public Mesh? sharedMesh;

    protected override void OnEnabled() => Physics2DWorld.Of(Engine).Register(this);

    protected override void OnDisabled() => Physics2DWorld.Of(Engine).Unregister(this);
}
