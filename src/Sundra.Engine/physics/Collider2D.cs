using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Sundra.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A solid collider is part of its object's <see cref="Rigidbody2D"/>, or a
/// static wall when the object has none. A trigger reports entries of dynamic circle bodies to every
/// component of both objects, after the physics step.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    [SceneRange(0, 1)]
    public float bounciness;
    [SceneRange(0, 10)]
    public float friction = 0.4f;

    internal List<AetherFixture> Fixtures = new();

    /// <summary>The static body made for a solid collider whose object has no body of its own.</summary>
    internal AetherBody? OwnBody;

    private ComponentLookup<Rigidbody2D> _body;

    /// <summary>The object's body.</summary>
    internal Rigidbody2D? Body => _body.Of(Owner);

    internal ShapeKey? BuiltKey;

    /// <summary>The pose stamp its transform had when its shape was last built or placed; -1 when it must be looked at again.</summary>
    internal long BuiltPose = -1;
    internal Vector3 BuiltPosition;
    internal float BuiltEulerZ;

    /// <summary>The values the collider's shape is made from, for change detection.</summary>
    internal abstract Vector4 ShapeParameters { get; }

    /// <summary>Adds this collider's shape to <paramref name="host"/> in the object's local frame, scaled; nothing when degenerate.</summary>
    internal abstract void AddShapes(AetherBody host, Vector2 scale, List<AetherFixture> fixtures);

    /// <summary>First hit of a ray with unit direction (dx, dy) in world space.</summary>
    internal abstract bool RayCast(Vector2 origin, double dx, double dy, out double distance, out Vector2 point);

    internal abstract bool OverlapPoint(Vector2 point);

    internal abstract bool OverlapsCircle(Vector2 centre, double radius);

    internal Vector2 WorldPoint(Vector2 local)
    {
        Vector3 p = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }

    protected override void OnEnabled() => Engine.Physics.Register(this);

    protected override void OnDisabled() => Engine.Physics.Unregister(this);

    protected override void OnCloned(Component source)
    {
        Fixtures = new List<AetherFixture>();
        OwnBody = null;
        BuiltKey = null;
        BuiltPose = -1;
        _body = default;
    }
}
