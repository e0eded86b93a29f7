using System.Numerics;
using System.Runtime.CompilerServices;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Engine.Physics;

/// <summary>
/// The engine's 2D physics: runs the fixed steps that fall in a frame over an Aether world, reports
/// trigger entries after each step and answers ray, point and mesh queries. Bodies and colliders
/// register here while they are enabled; Aether bodies are made and removed only outside its step.
/// Its parts: registrations and shared state here, the fixed steps (.Stepping), bodies and colliders to and
/// from Aether (.Sync), a ball's elastic speed and the loop guard (.Bounces), queries (.Queries) and trigger
/// entries (.Triggers).
/// </summary>
public sealed partial class Physics2DWorld : IFrameStage
{
    private readonly PairSortingBroadPhase _broadPhase = new();
    private readonly AetherWorld _world;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<MeshCollider> _meshes = new();
    private readonly List<TriggerPair> _overlaps = new(8);
    private readonly List<TriggerPair> _entries = new(8);
    private readonly LoopGuard _guard = new();
    private const float DefaultStep = 1f / 60f;
    private double _unsteppedTime;
    private bool _gameCodeRan;

    /// <summary>Bumped whenever a collider registers or leaves: what a body's list of its own colliders is kept by.</summary>
    private long _colliderSet;

    /// <summary>
    /// Walls reshaped in place since the last step (see Reshape): the step looks for their new pairs first, as
    /// Aether's does for new fixtures.
    /// </summary>
    private bool _newFixtures;

    /// <summary>
    /// Off, walls whose points change are built anew, as Aether would have them: what the reshaped ones are
    /// checked against.
    /// </summary>
    internal bool ReshapesInPlace { get; set; } = true;

    internal Physics2DWorld()
    {
        _world = new AetherWorld(_broadPhase) { Gravity = PVec.Zero };
        MakeBuffersNow();
    }

    /// <summary>
    /// Aether grows its contact pool and solver arrays the first time a body touches more walls at once than
    /// ever before, which in play is a frame like any other. A ball touching a ring of walls, stepped once here
    /// and taken away, grows them now; the proxy tree is then started afresh, so the game's bodies get the ids
    /// and the tree they would get in a world that never held the ring.
    /// </summary>
    private void MakeBuffersNow()
    {
        const int Walls = 32;
        const float Radius = 1f;
        AetherBody ring = _world.CreateBody(PVec.Zero, 0f, AetherBodyType.Static);
        float corner = Radius * 0.95f / MathF.Cos(MathF.PI / Walls);
        for (int i = 0; i < Walls; i++)
        {
            (float s0, float c0) = MathF.SinCos(2f * MathF.PI * i / Walls);
            (float s1, float c1) = MathF.SinCos(2f * MathF.PI * (i + 1) / Walls);
            ring.CreateEdge(new PVec(corner * c0, corner * s0), new PVec(corner * c1, corner * s1));
        }
        AetherBody ball = _world.CreateBody(PVec.Zero, 0f, AetherBodyType.Dynamic);
        ball.CreateCircle(Radius, 1f);
        AetherSettings.ContinuousPhysics = false;
        _world.Step(DefaultStep);
        _world.Remove(ball);
        _world.Remove(ring);
        _broadPhase.StartAfresh();
    }


    internal void Register(Rigidbody2D body)
    {
        if (!_bodies.ContainsSame(body))
            _bodies.Add(body);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        _bodies.RemoveSame(rb);
        if (rb.Body is { } body)
        {
            foreach (Collider2D c in _colliders)
            {
                if (c.Fixtures.Count > 0 && c.Fixtures[0].Body == body)
                {
                    c.Fixtures.Clear();
                    c.BuiltKey = null;
                }
            }
            _world.Remove(body);
            rb.Body = null;
        }
        rb.VelocityChanged = true;
        rb.ForgetLoops();
        for (int i = _overlaps.Count - 1; i >= 0; i--)
            if (_overlaps[i].Body.Owner == rb.Owner)
                _overlaps.RemoveAt(i);
    }

    internal void Register(Collider2D collider)
    {
        if (!_colliders.ContainsSame(collider))
        {
            _colliders.Add(collider);
            _colliderSet++;
        }
    }

    internal void Unregister(Collider2D collider)
    {
        if (_colliders.RemoveSame(collider))
            _colliderSet++;
        RemoveFixture(collider);
        if (collider is EdgeCollider2D edge)
        {
            foreach (Rigidbody2D rb in _bodies)
            {
                rb.LoopsSeen.RemoveSame(edge);
                rb.LoopsInside.RemoveSame(edge);
            }
        }
        for (int i = _overlaps.Count - 1; i >= 0; i--)
            if (_overlaps[i].Body == collider || _overlaps[i].Trigger == collider)
                _overlaps.RemoveAt(i);
    }

    /// <summary>
    /// The enabled colliders on a body's object, in the object's order. A collider registers here exactly while it
    /// is enabled, so the list is made again only when one comes or goes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private List<Collider2D> OwnColliders(Rigidbody2D rb) => rb.OwnCollidersAt == _colliderSet ? rb.OwnColliders : ListOwnColliders(rb);

    private List<Collider2D> ListOwnColliders(Rigidbody2D rb)
    {
        List<Collider2D> own = rb.OwnColliders;
        own.Clear();
        List<Component> components = rb.Owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D { IsActiveAndEnabled: true } collider)
                own.Add(collider);
        rb.OwnCollidersAt = _colliderSet;
        return own;
    }

    internal void Register(MeshCollider mesh)
    {
        if (!_meshes.ContainsSame(mesh))
            _meshes.Add(mesh);
    }

    internal void Unregister(MeshCollider mesh) => _meshes.RemoveSame(mesh);
}
