using System.Numerics;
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
    private readonly AetherWorld _world = new(PVec.Zero);
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<MeshCollider> _meshes = new();
    private readonly List<TriggerPair> _overlaps = new();
    private readonly List<TriggerPair> _entries = new();
    private readonly LoopGuard _guard = new();
    private double _unsteppedTime;
    private bool _gameCodeRan;

    private Physics2DWorld()
    {
    }

    public static Physics2DWorld Of(GameEngine engine)
    {
        Physics2DWorld? world = engine.Services.Get<Physics2DWorld>();
        if (world is null)
        {
            world = new Physics2DWorld();
            engine.Services.Set(world);
            engine.PhysicsStage = world;
        }
        return world;
    }

    internal void Register(Rigidbody2D body)
    {
        if (!_bodies.Contains(body))
            _bodies.Add(body);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        _bodies.Remove(rb);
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
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    internal void Unregister(Collider2D collider)
    {
        _colliders.Remove(collider);
        RemoveFixture(collider);
        if (collider is EdgeCollider2D edge)
        {
            foreach (Rigidbody2D rb in _bodies)
            {
                rb.LoopsSeen.Remove(edge);
                rb.LoopsInside.Remove(edge);
            }
        }
        for (int i = _overlaps.Count - 1; i >= 0; i--)
            if (_overlaps[i].Body == collider || _overlaps[i].Trigger == collider)
                _overlaps.RemoveAt(i);
    }

    internal void Register(MeshCollider mesh)
    {
        if (!_meshes.Contains(mesh))
            _meshes.Add(mesh);
    }

    internal void Unregister(MeshCollider mesh) => _meshes.Remove(mesh);
}
