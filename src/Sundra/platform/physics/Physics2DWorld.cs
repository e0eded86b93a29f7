/*
 * Answers geometric queries by scanning the engine's objects afresh on each call, so no collider
 * list has to be kept in step with the scene. The queries share one filter: the object must be
 * active in the hierarchy and on a layer in the mask, and the collider active and enabled. RayCast
 * tests edge chains through SegmentHit and hands a zero direction to OverlapPoint, which tests
 * boxes and circles; RaycastMeshes tests flat meshes through InsideTriangles.
 */
using System.Numerics;

namespace Sundra.Platform;

/// <summary>
/// The engine's physics: steps bodies at the fixed step and answers queries.
/// (Placeholder queries over plain geometry; the body simulation is added separately.)
/// </summary>
public sealed class Physics2DWorld : IFrameStage
{
    private readonly Engine _engine;

    private Physics2DWorld(Engine engine) => _engine = engine;

    /// <summary>
    /// Creates the world on first use and registers it both as a service, so later calls find the
    /// same one, and as the engine's physics stage.
    /// </summary>
    public static Physics2DWorld Of(Engine engine)
    {
        Physics2DWorld? world = engine.Services.Get<Physics2DWorld>();
        if (world is null)
        {
            world = new Physics2DWorld(engine);
            engine.Services.Set(world);
            engine.PhysicsStage = world;
        }
        return world;
    }

    public void RunFrame(Engine engine)
    {
    }

    /// <summary>
    /// Finds the nearest edge segment along the ray; on a miss it returns false and hit stays
    /// default.
    /// </summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        // A zero vector cannot be normalized, so this case becomes a point test at the origin with
        // distance 0.
        if (direction == Vector2.Zero)
        {
            Collider2D? at = OverlapPoint(origin, layerMask);
            if (at is null)
                return false;
            hit = new RaycastHit2D(at, origin, 0f);
            return true;
        }
        // Unit length makes t below a distance in world units, comparable with the distance
        // argument.
        Vector2 d = Vector2.Normalize(direction);
        float best = distance;
        Collider2D? bestCollider = null;
        foreach (GameObject obj in _engine.Objects)
        {
            if (!obj.ActiveInHierarchy || !PhysicsLayers.InMask(obj.Layer, layerMask))
                continue;
            foreach (Component c in obj.Components)
            {
                if (c is not EdgeCollider2D edge || !edge.IsActiveAndEnabled)
                    continue;
                IReadOnlyList<Vector2> pts = edge.Points;
                // A chain with fewer than two points has no segment and is passed over.
                for (int i = 0; i + 1 < pts.Count; i++)
                {
                    Vector3 a3 = obj.Transform.TransformPoint(new Vector3(pts[i], 0f));
                    Vector3 b3 = obj.Transform.TransformPoint(new Vector3(pts[i + 1], 0f));
                    // The strict test keeps the first of equally near hits and leaves out one
                    // exactly at the given distance.
                    if (SegmentHit(origin, d, new Vector2(a3.X, a3.Y), new Vector2(b3.X, b3.Y), out float t) && t < best)
                    {
                        best = t;
                        bestCollider = edge;
                    }
                }
            }
        }
        if (bestCollider is null)
            return false;
        hit = new RaycastHit2D(bestCollider, origin + d * best, best);
        return true;
    }

    /// <summary>
    /// Returns the first match in object order, then component order, not the nearest; edge
    /// colliders are not tested.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        foreach (GameObject obj in _engine.Objects)
        {
            if (!obj.ActiveInHierarchy || !PhysicsLayers.InMask(obj.Layer, layerMask))
                continue;
            foreach (Component c in obj.Components)
            {
                if (c is BoxCollider2D box && box.IsActiveAndEnabled)
                {
                    Vector3 local = obj.Transform.InverseTransformPoint(new Vector3(point, 0f));
                    Vector2 rel = new Vector2(local.X, local.Y) - box.offset;
                    // Size is the full extent, so a width of 2 accepts local offsets from -1 to 1,
                    // borders included.
                    if (MathF.Abs(rel.X) <= box.size.X * 0.5f && MathF.Abs(rel.Y) <= box.size.Y * 0.5f)
                        return box;
                }
                else if (c is CircleCollider2D circle && circle.IsActiveAndEnabled)
                {
                    Vector3 local = obj.Transform.InverseTransformPoint(new Vector3(point, 0f));
                    if (Vector2.Distance(new Vector2(local.X, local.Y), circle.offset) <= circle.radius)
                        return circle;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Finds the nearest mesh hit by intersecting the ray with the plane z = 0 in each object's
    /// local space.
    /// </summary>
    public bool RaycastMeshes(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        // A ray parallel to the plane would divide by zero below.
        if (ray.Direction.Z == 0f)
            return false;
        float best = maxDistance;
        MeshCollider? found = null;
        Vector3 foundPoint = default;
        foreach (GameObject obj in _engine.Objects)
        {
            if (!obj.ActiveInHierarchy || !PhysicsLayers.InMask(obj.Layer, layerMask))
                continue;
            MeshCollider? mc = obj.GetComponent<MeshCollider>();
            if (mc is null || !mc.IsActiveAndEnabled || mc.sharedMesh is null)
                continue;
            Vector3 o = obj.Transform.InverseTransformPoint(ray.Origin);
            // An origin at local z -10 with direction z 2 gives t = 5, counted in lengths of the
            // direction vector.
            float t = -o.Z / ray.Direction.Z;
            if (t < 0f || t > best)
                continue;
            var p = new Vector2(o.X + ray.Direction.X * t, o.Y + ray.Direction.Y * t);
            if (!InsideTriangles(mc.sharedMesh, p))
                continue;
            best = t;
            found = mc;
            foundPoint = ray.Origin + ray.Direction * t;
        }
        if (found is null)
            return false;
        hit = new RaycastHit(found, foundPoint, best);
        return true;
    }

    private static bool InsideTriangles(Mesh mesh, Vector2 p)
    {
        Vector3[] v = mesh.Vertices;
        int[] tri = mesh.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
            float d1 = Cross(b.X - a.X, b.Y - a.Y, p.X - a.X, p.Y - a.Y);
            float d2 = Cross(c.X - b.X, c.Y - b.Y, p.X - b.X, p.Y - b.Y);
            float d3 = Cross(a.X - c.X, a.Y - c.Y, p.X - c.X, p.Y - c.Y);
            // The point is outside when the cross products have mixed signs; this works for either
            // winding, and zero counts as on the border.
            bool neg = d1 < 0f || d2 < 0f || d3 < 0f;
            bool pos = d1 > 0f || d2 > 0f || d3 > 0f;
            if (!(neg && pos))
                return true;
        }
        return false;
    }

    private static float Cross(float ax, float ay, float bx, float by) => ax * by - ay * bx;

    /// <summary>
    /// Solves o + d*t = a + e*u by cross products; the hit needs t not behind the origin and u
    /// within the segment.
    /// </summary>
    private static bool SegmentHit(Vector2 o, Vector2 d, Vector2 a, Vector2 b, out float t)
    {
        t = 0f;
        Vector2 e = b - a;
        float denom = Cross(d.X, d.Y, e.X, e.Y);
        // Parallel or zero-length segments have no single crossing and count as a miss.
        if (MathF.Abs(denom) < 1e-12f)
            return false;
        Vector2 ao = a - o;
        // With o (0,0), d (1,0), a (2,-1) and b (2,1), denom is 2, t is 2 and u is 0.5.
        t = Cross(ao.X, ao.Y, e.X, e.Y) / denom;
        float u = Cross(ao.X, ao.Y, d.X, d.Y) / denom;
        return t >= 0f && u >= 0f && u <= 1f;
    }
}
