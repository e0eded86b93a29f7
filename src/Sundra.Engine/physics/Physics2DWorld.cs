using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using ContactEdge = nkast.Aether.Physics2D.Dynamics.Contacts.ContactEdge;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Engine.Physics;

/// <summary>
/// The engine's 2D physics: runs the fixed steps that fall in a frame over an Aether world, reports
/// trigger entries after each step and answers ray, point and mesh queries. Bodies and colliders
/// register here while they are enabled; Aether bodies are made and removed only outside its step.
/// </summary>
public sealed class Physics2DWorld : IFrameStage
{
    private const int MaxSubsteps = 64;
    private const int MaxReflectionRounds = 8;

    /// <summary>Beyond Aether's contact distance and the guard's, so a clear step starts no contact.</summary>
    private const double ClearMargin = 0.05;

    /// <summary>
    /// More fixed steps than one frame may run: the smallest step a scene may set needs 17 in a 1/60 s frame.
    /// Time beyond them is dropped, so physics falls behind instead of the frame never ending.
    /// </summary>
    public const int MaxStepsPerFrame = 32;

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

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    public void RunFrame(GameEngine engine)
    {
        float step = engine.FixedStep > 0f ? engine.FixedStep : engine.FrameDelta;
        if (!(step > 0f))
            return;
        _unsteppedTime += engine.FrameDelta;
        for (int steps = 0; _unsteppedTime >= step * (1 - 1e-6); steps++)
        {
            if (steps == MaxStepsPerFrame)
            {
                _unsteppedTime = 0;
                break;
            }
            _unsteppedTime -= step;
            Step(step);
        }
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

    /// <summary>
    /// First collider hit along a ray (triggers included); <paramref name="distance"/> may be infinite.
    /// A ray that starts on a segment hits it at distance 0; one through a corner hits the corner point.
    /// A zero direction asks for the collider at the origin.
    /// </summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        if (direction == Vector2.Zero)
        {
            Collider2D? at = OverlapPoint(origin, layerMask);
            if (at is null)
                return false;
            hit = new RaycastHit2D(at, origin, 0f);
            return true;
        }
        double length = Math.Sqrt((double)direction.X * direction.X + (double)direction.Y * direction.Y);
        if (!RayMath.IsFinite(origin) || !(length > 0) || double.IsInfinity(length))
            return false;
        double dx = direction.X / length, dy = direction.Y / length;
        double best = distance;
        Collider2D? found = null;
        Vector2 foundPoint = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if (!PhysicsLayers.InMask(c.Owner.Layer, layerMask))
                continue;
            if (c.RayCast(origin, dx, dy, out double t, out Vector2 p) && (found is null ? t <= best : t < best))
            {
                best = t;
                found = c;
                foundPoint = p;
            }
        }
        if (found is null)
            return false;
        hit = new RaycastHit2D(found, foundPoint, (float)best);
        return true;
    }

    /// <summary>The first box or circle collider (triggers included) that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D c = _colliders[i];
            if (PhysicsLayers.InMask(c.Owner.Layer, layerMask) && c.OverlapPoint(point))
                return c;
        }
        return null;
    }

    /// <summary>Nearest mesh collider whose triangles the ray crosses in their plane (local z = 0).</summary>
    public bool RaycastMeshes(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float directionLength = ray.Direction.Length();
        if (!(directionLength > 0f))
            return false;
        double best = maxDistance;
        MeshCollider? found = null;
        Vector3 foundPoint = default;
        for (int i = 0; i < _meshes.Count; i++)
        {
            MeshCollider mc = _meshes[i];
            if (mc.sharedMesh is not { } mesh || !PhysicsLayers.InMask(mc.Owner.Layer, layerMask))
                continue;
            Vector3 o = mc.Transform.InverseTransformPoint(ray.Origin);
            Vector3 d = mc.Transform.InverseTransformPoint(ray.Origin + ray.Direction) - o;
            if (d.Z == 0f)
                continue;
            // The parameter along the ray is the same in local and world space.
            double s = -(double)o.Z / d.Z;
            double t = s * directionLength;
            if (s < 0 || t > best || (found is not null && t == best))
                continue;
            var p = new Vector2((float)(o.X + d.X * s), (float)(o.Y + d.Y * s));
            if (!InsideTriangles(mesh, p))
                continue;
            best = t;
            found = mc;
            foundPoint = ray.Origin + ray.Direction * (float)s;
        }
        if (found is null)
            return false;
        hit = new RaycastHit(found, foundPoint, (float)best);
        return true;
    }

    private void Step(float dt)
    {
        // Aether's swept collision allocates on every step near a wall; continuous bodies are
        // substepped instead.
        AetherSettings.ContinuousPhysics = false;
        SyncToAether();
        int substeps = SubstepCount(dt);
        float h = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            if (_gameCodeRan)
            {
                _gameCodeRan = false;
                SyncToAether();
            }
            for (int i = 0; i < _bodies.Count; i++)
            {
                Rigidbody2D rb = _bodies[i];
                if (rb.Body is { } body)
                    rb.StepStartVelocity = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
            }
            _world.Step(h);
            SyncFromAether();
            FindTriggerEntries();
            DeliverTriggerEntries();
        }
        StepCount++;
    }

    private int SubstepCount(float dt)
    {
        int n = 1;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody2D rb = _bodies[i];
            if (!rb.continuous || rb.Body is not { } body || rb.bodyType == BodyType.Static)
                continue;
            double size = SmallestSize(rb.Owner);
            if (!(size > 0))
                continue;
            double travel = body.LinearVelocity.Length() * (double)dt;
            double pieces = Math.Ceiling(travel / (size / 3));
            if (pieces > n && !IsClear(rb, travel))
                n = pieces >= MaxSubsteps ? MaxSubsteps : (int)pieces;
        }
        return n;
    }

    /// <summary>
    /// True when nothing else is within the body's travel of a step: it cannot reach a wall or a trigger in
    /// it, so one step does what substeps would. Only for circles among bodies that stand still.
    /// </summary>
    private bool IsClear(Rigidbody2D rb, double travel)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody2D other = _bodies[i];
            if (other != rb && other.Body is { } b && b.BodyType != AetherBodyType.Static && b.LinearVelocity != PVec.Zero)
                return false;
        }
        IReadOnlyList<Component> own = rb.Owner.Components;
        for (int k = 0; k < own.Count; k++)
        {
            if (own[k] is not Collider2D { IsActiveAndEnabled: true } collider)
                continue;
            if (collider is not CircleCollider2D circle)
                return false;
            Vector2 centre = circle.WorldCentre;
            double reach = circle.WorldRadius + travel + ClearMargin;
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider2D c = _colliders[i];
                if (c.Owner != rb.Owner && c.OverlapsCircle(centre, reach))
                    return false;
            }
        }
        return true;
    }

    private static double SmallestSize(GameObject obj)
    {
        double size = double.PositiveInfinity;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CircleCollider2D { IsActiveAndEnabled: true } circle)
            {
                size = Math.Min(size, circle.WorldRadius);
            }
            else if (components[i] is BoxCollider2D { IsActiveAndEnabled: true } box)
            {
                Vector3 s = box.Transform.LossyScale;
                size = Math.Min(size, 0.5 * Math.Min(Math.Abs(box.size.X * s.X), Math.Abs(box.size.Y * s.Y)));
            }
        }
        return double.IsPositiveInfinity(size) ? 0 : size;
    }

    private void SyncToAether()
    {
        for (int i = 0; i < _bodies.Count; i++)
            SyncBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++)
            SyncCollider(_colliders[i]);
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
            Vector2 v = rb.velocity;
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
        Rigidbody2D? rb = c.Owner.GetComponent<Rigidbody2D>();
        AetherBody? host = rb is { IsActiveAndEnabled: true } ? rb.Body : null;
        Transform t = c.Transform;
        Vector3 scale3 = t.LossyScale;
        var key = new ShapeKey(host, c.ShapeParameters, new Vector2(scale3.X, scale3.Y), c.bounciness, c.friction,
            host is null || rb!.collidesWithSolids);
        Vector3 position = t.Position;
        float eulerZ = t.EulerZ;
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
            bool bounced = body.BodyType == AetherBodyType.Dynamic && KeepElasticSpeed(rb, body);
            PVec v = body.LinearVelocity;
            rb.TakeVelocityFromPhysics(new Vector2(v.X, v.Y));
            PVec p = body.Position;
            Transform t = rb.Transform;
            Vector3 old = t.Position;
            if (old.X != p.X || old.Y != p.Y)
            {
                t.Position = new Vector3(p.X, p.Y, old.Z);
                rb.SyncedPosition = t.Position;
            }
            if (body.BodyType == AetherBodyType.Dynamic)
                KeepInsideLoops(rb, body, bounced);
        }
    }

    /// <summary>
    /// Puts a ball that left a closed outline it was inside, or came closer to its walls than its radius, back
    /// at the nearest place it fits (see <see cref="LoopGuard"/>). Which outlines a body is inside is learnt when
    /// it first meets them and again whenever game code moves it.
    /// </summary>
    private void KeepInsideLoops(Rigidbody2D rb, AetherBody body, bool bounced)
    {
        if (!rb.collidesWithSolids)
        {
            rb.ForgetLoops();
            return;
        }
        CircleCollider2D? circle = SolidCircle(rb.Owner);
        if (circle is null)
            return;
        Vector2 centre = circle.WorldCentre;
        // Restitution mixes as the larger of the two, as the contact solver has it.
        float bounciness = circle.bounciness;
        _guard.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is not EdgeCollider2D { isTrigger: false, OwnBody: not null } edge)
                continue;
            ReadOnlySpan<Vector2> loop = edge.WorldLoop;
            if (loop.Length < 3)
                continue;
            if (!rb.LoopsSeen.Contains(edge))
            {
                rb.LoopsSeen.Add(edge);
                if (LoopGuard.Contains(loop, centre.X, centre.Y))
                    rb.LoopsInside.Add(edge);
            }
            if (rb.LoopsInside.Contains(edge))
            {
                _guard.Add(loop);
                bounciness = MathF.Max(bounciness, edge.bounciness);
            }
        }
        if (_guard.Count == 0 || !_guard.NeedsMove(centre, circle.WorldRadius, out Vector2 to))
            return;
        Vector2 shift = to - centre;
        PVec at = body.Position;
        body.SetTransform(new PVec(at.X + shift.X, at.Y + shift.Y), body.Rotation);
        double radius = circle.WorldRadius;
        Vector2 velocity = LoopGuard.Bounce(rb.velocity, centre, to, bounciness, out Vector2 normal);
        body.LinearVelocity = new PVec(velocity.X, velocity.Y);
        rb.TakeVelocityFromPhysics(velocity);
        Transform t = rb.Transform;
        Vector3 old = t.Position;
        t.Position = new Vector3(body.Position.X, body.Position.Y, old.Z);
        rb.SyncedPosition = t.Position;
        if (!bounced && normal != Vector2.Zero && bounciness >= 1f && circle.friction == 0f)
            rb.RaiseBounced(to - normal * (float)radius, normal);
    }

    private static CircleCollider2D? SolidCircle(GameObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CircleCollider2D { IsActiveAndEnabled: true, isTrigger: false } circle)
                return circle;
        return null;
    }

    /// <summary>
    /// Aether treats contacts slower than 1 unit/s along the normal as inelastic, so a fully elastic
    /// ball would slide along walls and lose speed. Reflect the velocity from before the step on each
    /// wall it was moving into and give back the launch speed. True when it turned the body.
    /// </summary>
    private static bool KeepElasticSpeed(Rigidbody2D rb, AetherBody body)
    {
        double vx = rb.StepStartVelocity.X, vy = rb.StepStartVelocity.Y;
        bool touched = false;
        bool turned = false;
        PVec turnedAt = default, turnedNormal = default;
        // Off one of two walls at once the reflection can head into the other: go round again until it
        // leaves both (a wedge of angle a takes about pi / a rounds). Walls facing each other closer than
        // the ball never let go (see WedgedVelocity).
        for (int round = 0; ; round++)
        {
            bool reflected = false;
            for (ContactEdge? edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                Contact contact = edge.Contact;
                if (!contact.IsTouching || !contact.Enabled)
                    continue;
                if (contact.Restitution < 1f || contact.Friction != 0f)
                    return false;
                touched = true;
                contact.GetWorldManifold(out PVec normal, out var points);
                // The manifold's normal points from fixture A to fixture B; make it point at this body.
                double nx = normal.X, ny = normal.Y;
                if (contact.FixtureA.Body == body)
                {
                    nx = -nx;
                    ny = -ny;
                }
                double into = vx * nx + vy * ny;
                if (into < 0)
                {
                    vx -= 2 * into * nx;
                    vy -= 2 * into * ny;
                    reflected = true;
                    if (!turned)
                    {
                        turned = true;
                        turnedAt = points[0];
                        turnedNormal = new PVec((float)nx, (float)ny);
                    }
                }
            }
            if (!reflected)
                break;
            if (round == MaxReflectionRounds)
            {
                WedgedVelocity(rb, body, ref vx, ref vy);
                break;
            }
        }
        if (!touched)
            return false;
        double speed = Math.Sqrt(vx * vx + vy * vy);
        double target = rb.LaunchSpeed > 0f ? rb.LaunchSpeed : rb.StepStartVelocity.Length();
        if (speed > 0)
        {
            vx *= target / speed;
            vy *= target / speed;
        }
        body.LinearVelocity = new PVec((float)vx, (float)vy);
        if (turned)
            rb.RaiseBounced(new Vector2(turnedAt.X, turnedAt.Y), new Vector2(turnedNormal.X, turnedNormal.Y));
        return turned;
    }

    /// <summary>
    /// A ball pressed between walls closer than itself: between two parallel ones (a corridor narrower than the
    /// ball) it runs on along them; in a wedge, such as the mouth of a channel narrower than itself, it goes back
    /// the way it came.
    /// </summary>
    private static void WedgedVelocity(Rigidbody2D rb, AetherBody body, ref double vx, ref double vy)
    {
        double sx = rb.StepStartVelocity.X, sy = rb.StepStartVelocity.Y;
        double tx = 0, ty = 0;
        bool corridor = true;
        for (ContactEdge? edge = body.ContactList; edge is not null && corridor; edge = edge.Next)
        {
            Contact contact = edge.Contact;
            if (!contact.IsTouching || !contact.Enabled)
                continue;
            contact.GetWorldManifold(out PVec normal, out _);
            if (tx == 0 && ty == 0)
            {
                tx = -normal.Y;
                ty = normal.X;
            }
            else
            {
                corridor = Math.Abs(normal.X * tx + normal.Y * ty) < 0.05;
            }
        }
        double along = sx * tx + sy * ty;
        if (corridor && Math.Abs(along) > 1e-3 * Math.Sqrt(sx * sx + sy * sy))
        {
            vx = along * tx;
            vy = along * ty;
        }
        else
        {
            vx = -sx;
            vy = -sy;
        }
    }

    private void FindTriggerEntries()
    {
        for (int i = _overlaps.Count - 1; i >= 0; i--)
            if (!_overlaps[i].Trigger.isTrigger)
                _overlaps.RemoveAt(i);
        bool anyTrigger = false;
        for (int i = 0; i < _colliders.Count && !anyTrigger; i++)
            anyTrigger = _colliders[i].isTrigger;
        if (!anyTrigger)
            return;
        for (int b = 0; b < _bodies.Count; b++)
        {
            Rigidbody2D rb = _bodies[b];
            if (rb.bodyType == BodyType.Static)
                continue;
            IReadOnlyList<Component> components = rb.Owner.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not CircleCollider2D { IsActiveAndEnabled: true } circle)
                    continue;
                Vector2 centre = circle.WorldCentre;
                double radius = circle.WorldRadius;
                for (int i = 0; i < _colliders.Count; i++)
                {
                    Collider2D trigger = _colliders[i];
                    if (!trigger.isTrigger || trigger.Owner == rb.Owner)
                        continue;
                    bool inside = trigger.OverlapsCircle(centre, radius);
                    int known = IndexOfOverlap(circle, trigger);
                    if (inside && known < 0)
                    {
                        _overlaps.Add(new TriggerPair(circle, trigger));
                        _entries.Add(new TriggerPair(circle, trigger));
                    }
                    else if (!inside && known >= 0)
                    {
                        _overlaps.RemoveAt(known);
                    }
                }
            }
        }
    }

    private int IndexOfOverlap(CircleCollider2D body, Collider2D trigger)
    {
        for (int i = 0; i < _overlaps.Count; i++)
            if (_overlaps[i].Body == body && _overlaps[i].Trigger == trigger)
                return i;
        return -1;
    }

    private void DeliverTriggerEntries()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            TriggerPair entry = _entries[i];
            if (!entry.Body.IsActiveAndEnabled || !entry.Trigger.IsActiveAndEnabled)
                continue;
            _gameCodeRan = true;
            Notify(entry.Body.Owner, entry.Trigger);
            Notify(entry.Trigger.Owner, entry.Body);
        }
        _entries.Clear();
    }

    private static void Notify(GameObject obj, Collider2D other)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count && obj.IsAlive; i++)
        {
            Component c = components[i];
            if (c.IsAlive)
                c.OnTriggerEnter2D(other);
        }
    }

    private static bool InsideTriangles(Mesh mesh, Vector2 p)
    {
        Vector3[] v = mesh.Vertices;
        int[] tri = mesh.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int ia = tri[i], ib = tri[i + 1], ic = tri[i + 2];
            if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length)
                continue;
            Vector3 a = v[ia], b = v[ib], c = v[ic];
            double area = Cross(b.X - a.X, b.Y - a.Y, c.X - a.X, c.Y - a.Y);
            if (area == 0 || !double.IsFinite(area))
                continue;
            double d1 = Cross(b.X - a.X, b.Y - a.Y, p.X - a.X, p.Y - a.Y);
            double d2 = Cross(c.X - b.X, c.Y - b.Y, p.X - b.X, p.Y - b.Y);
            double d3 = Cross(a.X - c.X, a.Y - c.Y, p.X - c.X, p.Y - c.Y);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0;
            bool pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos))
                return true;
        }
        return false;
    }

    private static double Cross(double ax, double ay, double bx, double by) => ax * by - ay * bx;

    private static float Radians(float degrees) => degrees * (MathF.PI / 180f);

    private static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };
}
