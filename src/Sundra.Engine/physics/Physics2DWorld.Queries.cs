using System.Numerics;

namespace Sundra.Engine.Physics;

// Ray, point and mesh queries over the registered colliders.
public sealed partial class Physics2DWorld
{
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
}
