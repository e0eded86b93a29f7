using System.Numerics;

namespace Sundra.Engine.Physics;

/// <summary>A 3D ray's hit on a mesh collider.</summary>
public readonly record struct RaycastHit(MeshCollider? Collider, Vector3 Point, float Distance);
