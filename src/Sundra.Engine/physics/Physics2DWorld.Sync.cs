using System.Numerics;
using System.Runtime.CompilerServices;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using FixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Engine.Physics;

// Bodies and colliders to Aether before a step, positions and velocities back after it.
public sealed partial class Physics2DWorld
{
    private void SyncToAether()
    {
        for (int i = 0; i < _bodies.Count; i++)
            SyncBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            // A trigger with nothing in Aether has nothing to sync: the cut lines are such, at every step.
            if (!c.isTrigger || c.BuiltKey is not null)
                SyncCollider(c);
        }
    }

    private void SyncBody(Rigidbody2D rb)
    {
        Transform t = rb.Transform;
        Vector3 position = t.Position;
        float eulerZ = t.EulerZ;
        AetherBodyType type = ToAether(rb.bodyType);
        AetherBody? body = rb.Body;
        if (body is null)
        {
            body = _world.CreateBody(new PVec(position.X, position.Y), Radians(eulerZ), type);
            body.FixedRotation = true;
            body.SleepingAllowed = false;
            body.IgnoreGravity = true;
            body.Tag = rb;
            rb.Body = body;
            rb.VelocityChanged = true;
        }
        else
        {
            if (body.BodyType != type)
                body.BodyType = type;
            if (position != rb.SyncedPosition || eulerZ != rb.SyncedEulerZ)
            {
                body.SetTransform(new PVec(position.X, position.Y), Radians(eulerZ));
                // Moved by game code: which outlines it is inside is learnt afresh.
                rb.ForgetLoops();
            }
        }
        rb.SyncedPosition = position;
        rb.SyncedEulerZ = eulerZ;
        if (rb.VelocityChanged)
        {
            Vector2 v = rb.Velocity;
            body.LinearVelocity = new PVec(v.X, v.Y);
            rb.VelocityChanged = false;
        }
    }

    private void SyncCollider(Collider2D c)
    {
        if (c.isTrigger)
        {
            // Triggers are tested here, not in Aether: its sensors miss shapes that change in place.
            if (c.BuiltKey is not null)
                RemoveFixture(c);
            return;
        }
        Rigidbody2D? rb = c.Body;
        AetherBody? host = rb is { IsActiveAndEnabled: true } ? rb.Body : null;
        bool collidesWithSolids = host is null || rb!.collidesWithSolids;
        Transform t = c.Transform;
        long pose = t.PoseStamp;
        // Nothing along its line of transforms has moved since it was built or placed: scale, place and turn are
        // as they were, so only what the key holds besides them can have changed. A body's own collider moves with
        // the body, which is synced apart: only its scale counts.
        if (c.BuiltKey is { } built && ReferenceEquals(built.Host, host) && built.Shape.Equals(c.ShapeParameters)
            && built.Bounciness.Equals(c.bounciness) && built.Friction.Equals(c.friction) && built.CollidesWithSolids == collidesWithSolids
            && (pose == c.BuiltPose || host is not null && built.Scale.Equals(Flat(t.LossyScale))))
            return;
        BuildCollider(c, host, collidesWithSolids, t, pose);
    }

    // Apart from the test above, so that most steps' syncs do not set up this part's locals.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void BuildCollider(Collider2D c, AetherBody? host, bool collidesWithSolids, Transform t, long pose)
    {
        var key = new ShapeKey(host, c.ShapeParameters, Flat(t.LossyScale), c.bounciness, c.friction, collidesWithSolids);
        Vector3 position = t.Position;
        float eulerZ = t.EulerZ;
        // A place that is not a number never equals the one kept, so it is set again at every step, as before.
        c.BuiltPose = float.IsNaN(position.X) || float.IsNaN(position.Y) || float.IsNaN(position.Z) || float.IsNaN(eulerZ) ? -1 : pose;
        if (c.BuiltKey == key)
        {
            if (c.OwnBody is { } own && (position != c.BuiltPosition || eulerZ != c.BuiltEulerZ))
            {
                own.SetTransform(new PVec(position.X, position.Y), Radians(eulerZ));
                c.BuiltPosition = position;
                c.BuiltEulerZ = eulerZ;
            }
            return;
        }
        if (ReshapesInPlace && host is null && c is EdgeCollider2D edge && c.OwnBody is { } wallBody && c.BuiltKey is { Host: null }
            && position == c.BuiltPosition && eulerZ == c.BuiltEulerZ && Reshape(edge, wallBody, key))
        {
            c.BuiltKey = key;
            return;
        }
        RemoveFixture(c);
        AetherBody target = host ?? _world.CreateBody(new PVec(position.X, position.Y), Radians(eulerZ), AetherBodyType.Static);
        c.AddShapes(target, key.Scale, c.Fixtures);
        foreach (AetherFixture fixture in c.Fixtures)
        {
            fixture.Restitution = c.bounciness;
            fixture.Friction = c.friction;
            fixture.Tag = c;
            if (!key.CollidesWithSolids)
                fixture.CollidesWith = Category.None;
        }
        if (host is null)
        {
            if (c.Fixtures.Count == 0)
            {
                _world.Remove(target);
            }
            else
            {
                c.OwnBody = target;
                c.BuiltPosition = position;
                c.BuiltEulerZ = eulerZ;
            }
        }
        c.BuiltKey = key;
    }

    /// <summary>
    /// Walls whose points changed (a field growing back changes them every frame) are given their new places in the
    /// fixtures they have instead of being built anew, where nothing touches them and they stay as many. What Aether
    /// does with a body built anew is done here step for step wherever it shows in a later step: the old proxies
    /// leave the broad phase in order, the world looks for new pairs as it does when a body is added, the new ones
    /// come in order with the boxes a new fixture's would have, and the next step looks for new pairs first. So the
    /// proxies get the ids, and the contacts the order, a body built anew would give them.
    /// </summary>
    private bool Reshape(EdgeCollider2D edge, AetherBody body, ShapeKey key)
    {
        List<AetherFixture> fixtures = edge.Fixtures;
        int walls = edge.Walls(key.Scale, out bool loop);
        if (body.ContactList is not null || body.JointList is not null || !body.Enabled || walls == 0
            || !key.CollidesWithSolids || !edge.FitsWalls(fixtures, walls, loop))
            return false;
        for (int i = 0; i < fixtures.Count; i++)
            _broadPhase.RemoveProxy(fixtures[i].Proxies[0].ProxyId);
        _broadPhase.UpdatePairs(_world.ContactManager.OnBroadphaseCollision);
        body.GetTransform(out AetherTransform xf);
        for (int i = 0; i < fixtures.Count; i++)
        {
            AetherFixture fixture = fixtures[i];
            edge.ReshapeWall(fixture, i, loop);
            ref FixtureProxy proxy = ref fixture.Proxies[0];
            fixture.Shape.ComputeAABB(out proxy.AABB, ref xf, 0);
            proxy.ProxyId = _broadPhase.AddProxy(ref proxy.AABB);
            _broadPhase.SetProxy(proxy.ProxyId, ref proxy);
            fixture.Restitution = edge.bounciness;
            fixture.Friction = edge.friction;
        }
        _newFixtures = true;
        return true;
    }

    /// <summary>
    /// Removing a collider's own body takes its fixtures along, while on a rigidbody's body they
    /// must be detached one by one. The cleared key forces a rebuild at the next sync if the
    /// collider is still registered.
    /// </summary>
    private void RemoveFixture(Collider2D c)
    {
        if (c.OwnBody is { } own)
        {
            _world.Remove(own);
        }
        else
        {
            foreach (AetherFixture f in c.Fixtures)
                f.Body?.Remove(f);
        }
        c.OwnBody = null;
        c.Fixtures.Clear();
        c.BuiltKey = null;
    }

    private void SyncFromAether()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody2D rb = _bodies[i];
            if (rb.Body is not { } body || body.BodyType == AetherBodyType.Static)
                continue;
            // Must come before the velocity is read, as it may rewrite the body's velocity.
            bool bounced = body.BodyType == AetherBodyType.Dynamic && KeepElasticSpeed(rb, body);
            PVec v = body.LinearVelocity;
            rb.TakeVelocityFromPhysics(new Vector2(v.X, v.Y));
            PVec p = body.Position;
            Transform t = rb.Transform;
            Vector3 old = t.Position;
            if (old.X != p.X || old.Y != p.Y)
            {
                t.Position = new Vector3(p.X, p.Y, old.Z);
                // Keeps the next SyncBody from taking this move for one made by game code.
                rb.SyncedPosition = t.Position;
            }
            // Comes last because it may shift the body and transform again; bounced stops it from
            // raising a second bounce for the same substep.
            if (body.BodyType == AetherBodyType.Dynamic)
                KeepInsideLoops(rb, body, bounced);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);

    /// <summary>
    /// A value other than Static or Kinematic counts as Dynamic.
    /// </summary>
    private static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };
}
