namespace Sundra.Engine.Physics;

/// <summary>A body's circle and a trigger it overlaps.</summary>
internal readonly record struct TriggerPair(CircleCollider2D Body, Collider2D Trigger);
