using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sundra.Field;

public static class PolygonMath
{
    /// <summary>The smallest normal positive float: denormals are flushed to zero on the target devices.</summary>
    public const float Epsilon = 1.17549435e-38f;

    /// <summary>Squared distance below which two points count as the same point (1e-5 squared).</summary>
    public const float SameVectorSquared = 9.99999944e-11f;

    public static bool SameVector(Vector2 a, Vector2 b) => (a - b).LengthSquared() < SameVectorSquared;

    /// <summary>Positive for counter-clockwise with y up, negative for clockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        double sum = 0.0;
        for (int p = poly.Length - 1, q = 0; q < poly.Length; p = q++)
            sum += (double)poly[p].X * poly[q].Y - (double)poly[q].X * poly[p].Y;
        return (float)(sum * 0.5);
    }

    /// <summary>
    /// True when no two edges meet except neighbours at their shared vertex. Strict: a near touch, a
    /// zero-length edge or an edge folding back on its neighbour counts as meeting, so false means "look closer".
    /// </summary>
    public static bool IsClearlySimple(ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        if (n < 3)
            return false;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i];
            Vector2 b = poly[(i + 1) % n];
            Vector2 c = poly[(i + 2) % n];
            if (a == b)
                return false;
            double cross = Orient(a, b, c);
            double dot = ((double)b.X - a.X) * ((double)c.X - b.X) + ((double)b.Y - a.Y) * ((double)c.Y - b.Y);
            if (IsNearZero(cross, a, b, c) && dot <= 0.0)
                return false;
        }
        return n > SweepFrom ? NoEdgesMeetBySweep(poly) : NoEdgesMeet(poly);
    }

    // Above this many vertices the edges are swept in order of their left ends instead of tried pair by pair.
    internal const int SweepFrom = 32;

    /// <summary>No two edges that are not neighbours may meet: every pair tried.</summary>
    internal static bool NoEdgesMeet(ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i];
            Vector2 b = poly[(i + 1) % n];
            // Neighbouring edges share a vertex; the first and last edges are neighbours too.
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1)
                    continue;
                if (SegmentsMayMeet(a, b, poly[j], poly[(j + 1) % n]))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The same answer as <see cref="NoEdgesMeet"/> in about n log n: edges sorted by their left ends, each tried
    /// only against the edges still open where it starts. A pair never tried is one whose x ranges lie apart by
    /// more than the test's slack, which the pair test itself rejects first.
    /// </summary>
    internal static bool NoEdgesMeetBySweep(ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        float[] left = new float[n];
        float[] right = new float[n];
        int[] order = new int[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i];
            Vector2 b = poly[(i + 1) % n];
            left[i] = MathF.Min(a.X, b.X);
            right[i] = MathF.Max(a.X, b.X);
            order[i] = i;
        }
        float[] starts = (float[])left.Clone();
        Array.Sort(starts, order);
        int[] open = new int[n];
        int openCount = 0;
        for (int k = 0; k < n; k++)
        {
            int e = order[k];
            int kept = 0;
            for (int m = 0; m < openCount; m++)
            {
                int i = open[m];
                // Closed for good: every edge still to come starts further right.
                if (right[i] + SegmentSlack < left[e])
                    continue;
                open[kept++] = i;
                int lo = Math.Min(i, e);
                int hi = Math.Max(i, e);
                if (hi - lo == 1 || (lo == 0 && hi == n - 1))
                    continue;
                if (SegmentsMayMeet(poly[lo], poly[(lo + 1) % n], poly[hi], poly[(hi + 1) % n]))
                    return false;
            }
            openCount = kept;
            open[openCount++] = e;
        }
        return true;
    }

    private static double Orient(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    // Relative to the lengths involved, so the test scales with the field.
    private static bool IsNearZero(double orient, Vector2 a, Vector2 b, Vector2 c) =>
        Math.Abs(orient) <= 1e-9 * (Vector2.Distance(a, b) * (double)Vector2.Distance(a, c) + 1e-30);

    private const float SegmentSlack = 1e-6f;

    private static bool SegmentsMayMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        const float Slack = SegmentSlack;
        if (MathF.Max(a.X, b.X) + Slack < MathF.Min(c.X, d.X) || MathF.Max(c.X, d.X) + Slack < MathF.Min(a.X, b.X) ||
            MathF.Max(a.Y, b.Y) + Slack < MathF.Min(c.Y, d.Y) || MathF.Max(c.Y, d.Y) + Slack < MathF.Min(a.Y, b.Y))
            return false;
        double o1 = Orient(a, b, c);
        double o2 = Orient(a, b, d);
        double o3 = Orient(c, d, a);
        double o4 = Orient(c, d, b);
        if (IsNearZero(o1, a, b, c) || IsNearZero(o2, a, b, d) || IsNearZero(o3, c, d, a) || IsNearZero(o4, c, d, b))
        {
            // Collinear or touching within rounding, and the boxes overlap: too close to call.
            return true;
        }
        return (o1 > 0.0) != (o2 > 0.0) && (o3 > 0.0) != (o4 > 0.0);
    }

    /// <summary>Inside the polygon and not on any of its edges.</summary>
    public static bool ContainsStrictly(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length < 3)
            return false;
        bool inside = false;
        // Each edge from the vertex before: carried over, not read again.
        Vector2 a = poly[^1];
        foreach (Vector2 b in poly)
        {
            if (Crosses(a, b, p.Y))
            {
                if (OnSegment(a, b, p))
                    return false;
                if (p.X < CrossingX(a, b, p.Y))
                    inside = !inside;
            }
            // An edge wholly above or below the point's row can neither cross it nor pass through the point.
            else if (!(a.Y > p.Y) && !(a.Y < p.Y && b.Y < p.Y) && OnSegment(a, b, p))
                return false;
            a = b;
        }
        return inside;
    }

    /// <summary>Whether edge a–b crosses the horizontal line at <paramref name="y"/>, as the inside test counts it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Crosses(Vector2 a, Vector2 b, float y) => (a.Y > y) != (b.Y > y);

    /// <summary>Where edge a–b crosses the horizontal line at <paramref name="y"/> (see <see cref="Crosses"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CrossingX(Vector2 a, Vector2 b, float y) =>
        a.X + ((double)y - a.Y) * ((double)b.X - a.X) / ((double)b.Y - a.Y);

    public static float DistanceToBoundary(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length == 0)
            return float.PositiveInfinity;
        double best = double.PositiveInfinity;
        Vector2 a = poly[^1];
        foreach (Vector2 b in poly)
        {
            best = Math.Min(best, SegmentDistanceSquared(a, b, p));
            a = b;
        }
        return (float)Math.Sqrt(best);
    }

    /// <summary>
    /// First point where the ray from origin along direction meets an edge. Edges parallel
    /// to the ray are passed over, as a physics ray cast does.
    /// </summary>
    public static bool RayCast(ReadOnlySpan<Vector2> poly, Vector2 origin, Vector2 direction, out Vector2 hit) =>
        RayCast(poly, origin, direction, out hit, out _, out _);

    /// <summary>
    /// As <see cref="RayCast(ReadOnlySpan{Vector2}, Vector2, Vector2, out Vector2)"/>, also naming the edge hit (from
    /// vertex <paramref name="edge"/> to the next) and how far along it, 0 at its start and 1 at its end.
    /// </summary>
    public static bool RayCast(ReadOnlySpan<Vector2> poly, Vector2 origin, Vector2 direction, out Vector2 hit, out int edge, out float along)
    {
        hit = Vector2.Zero;
        edge = -1;
        along = 0f;
        double bestT = double.PositiveInfinity;
        double bestS = 0.0;
        int bestEdge = -1;
        double dx = direction.X;
        double dy = direction.Y;
        for (int i = poly.Length - 1, j = 0; j < poly.Length; i = j++)
        {
            double ex = (double)poly[j].X - poly[i].X;
            double ey = (double)poly[j].Y - poly[i].Y;
            double denom = dx * ey - dy * ex;
            if (denom == 0.0)
                continue;
            double ax = (double)poly[i].X - origin.X;
            double ay = (double)poly[i].Y - origin.Y;
            double t = (ax * ey - ay * ex) / denom;
            double s = (ax * dy - ay * dx) / denom;
            if (t >= 0.0 && s >= 0.0 && s <= 1.0 && t < bestT)
            {
                bestT = t;
                bestS = s;
                bestEdge = i;
            }
        }
        if (bestEdge < 0)
            return false;

        Vector2 start = poly[bestEdge];
        Vector2 end = poly[bestEdge == poly.Length - 1 ? 0 : bestEdge + 1];
        // Along an axis the coordinate that stays constant is the origin's own, so the hit
        // lies exactly on the cut line; on an axis-parallel edge the other one is the edge's.
        double hx = direction.X == 0f ? origin.X : start.X == end.X ? start.X : origin.X + bestT * dx;
        double hy = direction.Y == 0f ? origin.Y : start.Y == end.Y ? start.Y : origin.Y + bestT * dy;
        hit = new Vector2((float)hx, (float)hy);
        edge = bestEdge;
        along = (float)bestS;
        return true;
    }

    /// <summary>
    /// A point inside the polygon as far from its boundary as can be found (to within a
    /// small fraction of the radius). True when that point is at least radius from the boundary.
    /// </summary>
    public static bool FindInteriorPoint(ReadOnlySpan<Vector2> poly, float radius, out Vector2 p)
    {
        p = Average(poly);
        if (poly.Length < 3 || SignedArea(poly) == 0f)
            return false;

        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (Vector2 v in poly)
        {
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
        }
        float size = MathF.Max(maxX - minX, maxY - minY);
        float precision = MathF.Max(size * 1e-4f, MathF.Min(radius * 0.05f, size * 0.01f));

        Vector2 best = p;
        float bestClearance = Clearance(poly, best);
        Seed(poly, ref best, ref bestClearance);

        // Best-first search over square cells: a cell can hold a point no farther from the
        // boundary than its centre's clearance plus its half diagonal. A cell keeps the clearance its potential was
        // worked out from, so its centre is not measured again when it is taken.
        PriorityQueue<Cell, float> queue = _cells ??= new PriorityQueue<Cell, float>();
        queue.Clear();
        float cell = size;
        float half = cell * 0.5f;
        for (float x = minX; x < maxX; x += cell)
        {
            for (float y = minY; y < maxY; y += cell)
                Enqueue(poly, queue, new Vector2(x + half, y + half), half);
        }

        const int MaxCells = 20000;
        int visited = 0;
        while (queue.TryDequeue(out var c, out float priority) && visited++ < MaxCells)
        {
            float clearance = c.Clearance;
            if (clearance > bestClearance)
            {
                best = c.Centre;
                bestClearance = clearance;
            }
            if (-priority - bestClearance <= precision)
                break;
            float h = c.Half * 0.5f;
            Enqueue(poly, queue, c.Centre + new Vector2(-h, -h), h);
            Enqueue(poly, queue, c.Centre + new Vector2(h, -h), h);
            Enqueue(poly, queue, c.Centre + new Vector2(-h, h), h);
            Enqueue(poly, queue, c.Centre + new Vector2(h, h), h);
        }

        queue.Clear();
        // A search that went far lets its storage go rather than keep it for the next.
        if (visited > 2048)
            queue.TrimExcess();
        if (bestClearance > 0f)
            p = best;
        return bestClearance >= radius;
    }

    private static void Seed(ReadOnlySpan<Vector2> poly, ref Vector2 best, ref float bestClearance)
    {
        int[] triangles = Triangulator.Triangulate(poly);
        float largest = -1f;
        Vector2 largestCentroid = best;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector2 a = poly[triangles[t]];
            Vector2 b = poly[triangles[t + 1]];
            Vector2 c = poly[triangles[t + 2]];
            float area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
            if (area > largest)
            {
                largest = area;
                largestCentroid = (a + b + c) / 3f;
            }
        }
        float clearance = Clearance(poly, largestCentroid);
        if (clearance > bestClearance)
        {
            best = largestCentroid;
            bestClearance = clearance;
        }
    }

    private readonly record struct Cell(Vector2 Centre, float Half, float Clearance);

    // One queue per thread, kept between searches: its storage grows once instead of at every search.
    [ThreadStatic]
    private static PriorityQueue<Cell, float>? _cells;

    private static void Enqueue(ReadOnlySpan<Vector2> poly, PriorityQueue<Cell, float> queue, Vector2 centre, float half)
    {
        float clearance = Clearance(poly, centre);
        float potential = clearance + half * MathF.Sqrt(2f);
        if (potential > 0f)
            queue.Enqueue(new Cell(centre, half, clearance), -potential);
    }

    /// <summary>Distance to the boundary, negative outside or on it.</summary>
    private static float Clearance(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        float d = DistanceToBoundary(poly, p);
        return ContainsStrictly(poly, p) ? d : -d;
    }

    private static Vector2 Average(ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length == 0)
            return Vector2.Zero;
        Vector2 sum = Vector2.Zero;
        foreach (Vector2 v in poly)
            sum += v;
        return sum / poly.Length;
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        double cross = ((double)b.X - a.X) * ((double)p.Y - a.Y) - ((double)b.Y - a.Y) * ((double)p.X - a.X);
        if (cross != 0.0)
            return false;
        return p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X)
            && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
    }

    public static double SegmentDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        double ex = (double)b.X - a.X;
        double ey = (double)b.Y - a.Y;
        double px = (double)p.X - a.X;
        double py = (double)p.Y - a.Y;
        double lengthSquared = ex * ex + ey * ey;
        double t = lengthSquared > 0.0 ? Math.Clamp((px * ex + py * ey) / lengthSquared, 0.0, 1.0) : 0.0;
        double dx = px - t * ex;
        double dy = py - t * ey;
        return dx * dx + dy * dy;
    }
}
