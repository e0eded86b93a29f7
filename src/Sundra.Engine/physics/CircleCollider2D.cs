/*
 * Supplies a circle as a fixture for the physics body and answers ray and overlap queries from the
 * live transform. AddShapes scales the radius and offset in the object's local frame, while the
 * queries share WorldCentre and WorldRadius. Both paths pick the radius scale by the same rule,
 * which must stay matched.
 */
using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    [SceneRange(0.001, 1e4)]
    public float radius = 0.5f;
    public Vector2 offset;

    internal Vector2 WorldCentre => WorldPoint(offset);

    internal double WorldRadius
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            // The larger axis wins, so the shape stays round under uneven scale: radius 0.5 with
            // scale (2, -3) gives 1.5.
            return radius * Math.Max(Math.Abs(s.X), Math.Abs(s.Y));
        }
    }

    internal override Vector4 ShapeParameters => new(radius, offset.X, offset.Y, 0f);

    internal override void AddShapes(AetherBody host, Vector2 scale, List<AetherFixture> fixtures)
    {
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (r > 1e-4f && float.IsFinite(r) && RayMath.IsFinite(offset))
            fixtures.Add(host.CreateCircle(r, 1f, new PVec(offset.X * scale.X, offset.Y * scale.Y)));
    }

    internal override bool RayCast(Vector2 origin, double dx, double dy, out double distance, out Vector2 point) =>
        RayMath.RayCircle(origin, dx, dy, WorldCentre, WorldRadius, out distance, out point);

    internal override bool OverlapPoint(Vector2 point)
    {
        Vector2 c = WorldCentre;
        double x = (double)point.X - c.X, y = (double)point.Y - c.Y, r = WorldRadius;
        return x * x + y * y <= r * r;
    }

    internal override bool OverlapsCircle(Vector2 centre, double otherRadius)
    {
        Vector2 c = WorldCentre;
        double x = (double)centre.X - c.X, y = (double)centre.Y - c.Y, r = WorldRadius + otherRadius;
        // Squared lengths avoid a root, and circles that only touch count as overlapping.
        return x * x + y * y <= r * r;
    }
}
