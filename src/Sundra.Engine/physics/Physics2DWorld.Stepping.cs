using System.Numerics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Engine.Physics;

// The fixed steps of a frame and the substeps a fast body needs.
public sealed partial class Physics2DWorld
{
    private const int MaxSubsteps = 64;

    /// <summary>Beyond Aether's contact distance and the guard's, so a clear step starts no contact.</summary>
    private const double ClearMargin = 0.05;

    /// <summary>
    /// More fixed steps than one frame may run: the smallest step a scene may set needs 17 in a 1/60 s frame.
    /// Time beyond them is dropped, so physics falls behind instead of the frame never ending.
    /// </summary>
    public const int MaxStepsPerFrame = 32;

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
            if (_newFixtures)
            {
                _newFixtures = false;
                _broadPhase.UpdatePairs(_world.ContactManager.OnBroadphaseCollision);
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
            rb.ClearStep = false;
            if (!rb.continuous || rb.Body is not { } body || rb.bodyType == BodyType.Static)
                continue;
            double size = SmallestSize(OwnColliders(rb));
            if (!(size > 0))
                continue;
            double travel = body.LinearVelocity.Length() * (double)dt;
            double pieces = Math.Ceiling(travel / (size / 3));
            if (pieces <= n)
                continue;
            if (IsClear(rb, travel))
                rb.ClearStep = true;
            else
                n = pieces >= MaxSubsteps ? MaxSubsteps : (int)pieces;
        }
        // Between substeps game code may run and move things: a clear start says nothing of the later ones.
        if (n > 1)
            for (int i = 0; i < _bodies.Count; i++)
                _bodies[i].ClearStep = false;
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
        List<Collider2D> own = OwnColliders(rb);
        for (int k = 0; k < own.Count; k++)
        {
            if (own[k] is not CircleCollider2D circle)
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

    private static double SmallestSize(List<Collider2D> colliders)
    {
        double size = double.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is CircleCollider2D circle)
            {
                size = Math.Min(size, circle.WorldRadius);
            }
            else if (colliders[i] is BoxCollider2D box)
            {
                Vector3 s = box.Transform.LossyScale;
                size = Math.Min(size, 0.5 * Math.Min(Math.Abs(box.size.X * s.X), Math.Abs(box.size.Y * s.Y)));
            }
        }
        return double.IsPositiveInfinity(size) ? 0 : size;
    }
}
