using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Sundra.Engine.Physics;

/// <summary>
/// A 2D body moved by the physics engine, together with the solid colliders on its object. Bodies
/// do not turn. Setting the object's position moves the body there before the next step; after each
/// step the object's position follows the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public BodyType bodyType = BodyType.Dynamic;

    /// <summary>Kept for scenes that set it; the game's world has no gravity.</summary>
    public float gravityScale;

    /// <summary>Steps the body in pieces of at most a third of its size, so a fast body never passes through a wall.</summary>
    public bool continuous = true;

    /// <summary>False: the body moves through solid colliders (triggers still report).</summary>
    public bool collidesWithSolids = true;

    private Vector2 _velocity;

    internal AetherBody? Body;
    internal bool VelocityChanged = true;
    internal Vector2 StepStartVelocity;
    internal Vector3 SyncedPosition;
    internal float SyncedEulerZ;

    /// <summary>
    /// This step nothing else was within the body's reach (see Physics2DWorld.IsClear): it meets no wall and no
    /// trigger in it, so the checks after the step have only their answer for a body far from everything to give.
    /// </summary>
    internal bool ClearStep;

    /// <summary>Closed outlines this body has met, and those of them it is inside (kept inside them).</summary>
    internal List<EdgeCollider2D> LoopsSeen = new(4);
    internal List<EdgeCollider2D> LoopsInside = new(4);

    /// <summary>The enabled colliders on its object (see Physics2DWorld.OwnColliders), and the collider set they were listed at.</summary>
    internal List<Collider2D> OwnColliders = new(2);
    internal long OwnCollidersAt = -1;

    internal void ForgetLoops()
    {
        LoopsSeen.Clear();
        LoopsInside.Clear();
    }

    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            LaunchSpeed = value.Length();
            VelocityChanged = true;
        }
    }

    /// <summary>
    /// The speed last given through <see cref="Velocity"/>. Fully elastic bounces (bounciness 1,
    /// friction 0) keep it, also where the physics engine would take some away.
    /// </summary>
    public float LaunchSpeed { get; private set; }

    /// <summary>
    /// A step turned the body off a wall it was moving into (fully elastic contacts only): a contact point and the
    /// wall's normal toward the body. Once per step however many walls it met.
    /// </summary>
    public event Action<Vector2, Vector2>? Bounced;

    internal void TakeVelocityFromPhysics(Vector2 v) => _velocity = v;

    internal void RaiseBounced(Vector2 at, Vector2 normal) => Bounced?.Invoke(at, normal);

    protected override void OnEnabled() => Engine.Physics.Register(this);

    protected override void OnDisabled() => Engine.Physics.Unregister(this);

    protected override void OnCloned(Component source)
    {
        Body = null;
        LoopsSeen = new List<EdgeCollider2D>(4);
        LoopsInside = new List<EdgeCollider2D>(4);
        OwnColliders = new List<Collider2D>(2);
        OwnCollidersAt = -1;
        VelocityChanged = true;
    }
}
