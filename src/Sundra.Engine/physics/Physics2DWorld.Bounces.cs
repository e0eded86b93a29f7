using System.Numerics;
using System.Runtime.CompilerServices;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using ContactEdge = nkast.Aether.Physics2D.Dynamics.Contacts.ContactEdge;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Engine.Physics;

// After a step: a fully elastic ball keeps its speed off walls and stays inside the outlines it is in.
public sealed partial class Physics2DWorld
{
    private const int MaxReflectionRounds = 8;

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
        CircleCollider2D? circle = SolidCircle(OwnColliders(rb));
        if (circle is null)
            return;
        Vector2 centre = circle.WorldCentre;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (Guarding(_colliders[i]) is { } edge && !rb.LoopsSeen.ContainsSame(edge) && IsLoop(edge))
            {
                rb.LoopsSeen.Add(edge);
                if (edge.LoopContains(centre))
                    rb.LoopsInside.Add(edge);
            }
        }
        if (rb.LoopsInside.Count == 0 || StillInside(rb, centre) || FitsInside(rb, centre, circle.WorldRadius))
            return;
        // Restitution mixes as the larger of the two, as the contact solver has it.
        float bounciness = circle.bounciness;
        _guard.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (Guarding(_colliders[i]) is { } edge && rb.LoopsInside.ContainsSame(edge) && IsLoop(edge))
            {
                _guard.Add(edge.WorldLoop);
                bounciness = MathF.Max(bounciness, edge.bounciness);
            }
        }
        if (_guard.Count == 0 || !_guard.NeedsMove(centre, circle.WorldRadius, out Vector2 to))
            return;
        Vector2 shift = to - centre;
        PVec at = body.Position;
        body.SetTransform(new PVec(at.X + shift.X, at.Y + shift.Y), body.Rotation);
        double radius = circle.WorldRadius;
        Vector2 velocity = LoopGuard.Bounce(rb.Velocity, centre, to, bounciness, out Vector2 normal);
        body.LinearVelocity = new PVec(velocity.X, velocity.Y);
        rb.TakeVelocityFromPhysics(velocity);
        Transform t = rb.Transform;
        Vector3 old = t.Position;
        t.Position = new Vector3(body.Position.X, body.Position.Y, old.Z);
        rb.SyncedPosition = t.Position;
        if (!bounced && normal != Vector2.Zero && bounciness >= 1f && circle.friction == 0f)
            rb.RaiseBounced(to - normal * (float)radius, normal);
    }

    /// <summary>A solid chain of walls standing in Aether, or null; whether it closes is <see cref="IsLoop"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static EdgeCollider2D? Guarding(Collider2D collider) =>
        collider is EdgeCollider2D { isTrigger: false, OwnBody: not null } edge ? edge : null;

    // Asked after the cheaper tests: most walls a ball has met are already known.
    private static bool IsLoop(EdgeCollider2D edge) => edge.WorldLoop.Length >= 3;

    /// <summary>
    /// A clear step left the ball more than its radius from every wall; it needs no move when it is still inside
    /// every outline it was inside.
    /// </summary>
    private static bool StillInside(Rigidbody2D rb, Vector2 centre)
    {
        if (!rb.ClearStep)
            return false;
        List<EdgeCollider2D> inside = rb.LoopsInside;
        for (int i = 0; i < inside.Count; i++)
            if (!inside[i].LoopContains(centre))
                return false;
        return true;
    }

    /// <summary>
    /// The guard's own first test, asked of the outlines themselves so that what they keep of the last point can
    /// answer it: inside every outline it guards, and no nearer their walls than the guard lets a ball come.
    /// </summary>
    private static bool FitsInside(Rigidbody2D rb, Vector2 centre, double radius)
    {
        List<EdgeCollider2D> inside = rb.LoopsInside;
        for (int i = 0; i < inside.Count; i++)
        {
            EdgeCollider2D edge = inside[i];
            if (Guarding(edge) is not null && IsLoop(edge) && !edge.LoopHolds(centre, LoopGuard.Clearance(radius)))
                return false;
        }
        return true;
    }

    private static CircleCollider2D? SolidCircle(List<Collider2D> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i] is CircleCollider2D { isTrigger: false } circle)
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
}
