using System.Numerics;
using System.Runtime.InteropServices;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Operation.Overlay;
using NetTopologySuite.Operation.OverlayNG;

namespace Sundra.Cutting;

/// <summary>
/// Checks a split against the old field clipped to the ball's side of the cut, and gives the
/// clipped field where the split went wrong (a cut along field edges or through field vertices).
/// </summary>
public static class CutCheck
{
    /// <summary>
    /// How close to a field vertex's coordinate a cut line is taken to run through it.
    /// </summary>
    public const float VertexTolerance = 1e-5f;

    /// <summary>
    /// How near the outline no cut starts. Well above the snap: a cut from just beyond the snap distance leaves two
    /// corners that far apart, and the next rescale's rounding can bring them closer than the snap.
    /// </summary>
    public const float OriginClearance = 10 * VertexTolerance;

    private const double Reach = 1e4;

    // Closer than this to the cut, a vertex or crossing is left to the overlay's exact arithmetic.
    private const double PlainSlack = 1e-4;
    private static readonly GeometryFactory Factory = new();

    /// <summary>
    /// The polygon to install: the split itself (without points in the middle of its edges) when it is a clean
    /// clockwise polygon with exactly the clipped region's outline, otherwise that region; empty when there is no
    /// region to check against (nothing is cut).
    /// Of a region that comes apart in pieces, the one holding the ball is kept.
    /// </summary>
    public static Vector2[] Mend(IReadOnlyList<Vector2> oldField, Vector2 origin, CoordinateDirection direction, bool ballInside, Vector2 ball,
        Vector2[] rawResult, out bool mended)
    {
        mended = false;
        var outline = new List<Vector2>(oldField.Count + 3);
        if (!TryPlainRegion(oldField, origin, direction, ballInside, outline, out _))
        {
            Polygon? region = Region(oldField, origin, direction, ballInside, ball);
            if (region is null)
            {
                mended = true;
                return [];
            }
            outline.Clear();
            outline.AddRange(Outline(region));
        }
        Normalize(outline);
        if (SameOutline(rawResult, outline, out bool straightPoints))
        {
            // A point in the middle of an edge would later count as a vertex a cut line snaps onto.
            return straightPoints ? ToVertices(outline, rawResult) : rawResult;
        }
        mended = true;
        return ToVertices(outline, rawResult);
    }

    /// <summary>
    /// Whether a cut may start from the origin: inside the field and clear of its outline.
    /// Closer, the cut lines cannot be told apart from the outline, and the side the ball is on is not defined.
    /// </summary>
    public static bool CanCutFrom(ReadOnlySpan<Vector2> field, Vector2 origin) =>
        PolygonMath.ContainsStrictly(field, origin) && PolygonMath.DistanceToBoundary(field, origin) > OriginClearance;

    /// <summary>
    /// The clipped region without the overlay, for the usual cut: a clearly simple field whose outline crosses the
    /// cut's line (or the quadrant's two rays) exactly twice, no vertex anywhere near them. A straight cut may also
    /// run exactly through vertices (after the snap), where the outline passes from one side to the other, or leave
    /// the whole field on the kept side. Then each side is one piece: the outline between the crossings plus the way
    /// back along the cut. False when that does not hold.
    /// </summary>
    internal static bool TryPlainRegion(IReadOnlyList<Vector2> field, Vector2 origin, CoordinateDirection direction, bool ballInside,
        List<Vector2> outline, out double area)
    {
        area = 0.0;
        int n = field.Count;
        if (n < 3 || !CutGeometry.IsDirection(direction) || !IsClearlySimple(field))
            return false;
        (int sx, int sy) = direction switch
        {
            CoordinateDirection.North_East => (1, 1),
            CoordinateDirection.East_South => (1, -1),
            CoordinateDirection.South_West => (-1, -1),
            CoordinateDirection.West_North => (-1, 1),
            _ => (0, 0),
        };
        bool corner = sx != 0;
        bool usesX = corner || direction == CoordinateDirection.North_South;
        bool usesY = corner || direction == CoordinateDirection.East_West;
        if (!corner)
        {
            // The overlay cuts along the snapped line; a vertex on it is then exact.
            origin = usesX ? new Vector2(Snap(field, origin.X, x: true), origin.Y) : new Vector2(origin.X, Snap(field, origin.Y, x: false));
        }
        double ox = origin.X;
        double oy = origin.Y;
        int onLine = 0;
        foreach (Vector2 v in field)
        {
            if (!corner && (usesX ? v.X == origin.X : v.Y == origin.Y))
            {
                onLine++;
                continue;
            }
            // A vertex on or next to the cut is the overlay's business.
            if ((usesX && Math.Abs(v.X - ox) <= PlainSlack) || (usesY && Math.Abs(v.Y - oy) <= PlainSlack))
                return false;
        }
        if (onLine > 0)
            return TryStraightThroughVertices(field, origin, usesX, ballInside, outline, out area);

        bool Kept(Vector2 v) => direction switch
        {
            CoordinateDirection.North_South => ballInside ? v.X < ox : v.X > ox,
            CoordinateDirection.East_West => ballInside ? v.Y < oy : v.Y > oy,
            _ => ballInside == (sx * (v.X - ox) > 0.0 && sy * (v.Y - oy) > 0.0),
        };

        int entry = -1;
        int exit = -1;
        Vector2 entryPoint = default;
        Vector2 exitPoint = default;
        int entryRay = 0;
        int exitRay = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = field[i];
            Vector2 b = field[(i + 1) % n];
            bool keptA = Kept(a);
            bool keptB = Kept(b);
            int crossings = Crossings(a, b, ox, oy, sx, sy, usesX, usesY, corner, out Vector2 point, out int ray);
            if (keptA == keptB)
            {
                if (crossings != 0)
                    return false;
                continue;
            }
            if (crossings != 1)
                return false;
            if (keptB)
            {
                if (entry >= 0)
                    return false;
                entry = i;
                entryPoint = point;
                entryRay = ray;
            }
            else
            {
                if (exit >= 0)
                    return false;
                exit = i;
                exitPoint = point;
                exitRay = ray;
            }
        }
        if (entry < 0 || exit < 0 || (corner && entryRay == exitRay))
            return false;

        outline.Add(entryPoint);
        for (int i = (entry + 1) % n; ; i = (i + 1) % n)
        {
            outline.Add(field[i]);
            if (i == exit)
                break;
        }
        outline.Add(exitPoint);
        if (corner)
            outline.Add(origin);
        return HasArea(outline, out area);
    }

    /// <summary>The region worked out without the overlay, as <see cref="ClippedRegion"/> gives it; null when it is the overlay's.</summary>
    internal static Vector2[]? PlainClippedRegion(IReadOnlyList<Vector2> field, Vector2 origin, CoordinateDirection direction, bool ballInside)
    {
        var outline = new List<Vector2>(field.Count + 3);
        return TryPlainRegion(field, origin, direction, ballInside, outline, out _) ? ToVertices(outline, []) : null;
    }

    /// <summary>
    /// A straight cut whose line holds field vertices exactly, every other vertex clear of it. The kept vertices must
    /// form one run: it meets the line at either end (at a crossing, or at the vertex on the line next to it), and
    /// the region is that run closed along the line. With nothing on the far side the region is the field itself.
    /// A run of vertices on the line with the same side before and after (the outline touching the line) is left to
    /// the overlay.
    /// </summary>
    private static bool TryStraightThroughVertices(IReadOnlyList<Vector2> field, Vector2 origin, bool vertical, bool ballInside,
        List<Vector2> outline, out double area)
    {
        area = 0.0;
        int n = field.Count;
        float line = vertical ? origin.X : origin.Y;
        // +1 kept, -1 cut away, 0 on the line.
        int Side(int i)
        {
            float c = vertical ? field[i].X : field[i].Y;
            return c == line ? 0 : (c < line) == ballInside ? 1 : -1;
        }

        int anyOff = -1;
        bool anyKept = false;
        bool anyDropped = false;
        for (int i = 0; i < n; i++)
        {
            int side = Side(i);
            if (side != 0)
                anyOff = i;
            anyKept |= side > 0;
            anyDropped |= side < 0;
        }
        if (!anyKept)
            return false;
        if (!anyDropped)
        {
            for (int i = 0; i < n; i++)
                outline.Add(field[i]);
            return HasArea(outline, out area);
        }

        // Walk once round from a vertex off the line; each step from one side to the other goes through the line.
        int entry = -1;
        int exit = -1;
        Vector2 entryPoint = default;
        Vector2 exitPoint = default;
        int previous = anyOff;
        int previousSide = Side(anyOff);
        for (int step = 1; step <= n; step++)
        {
            int i = (anyOff + step) % n;
            int side = Side(i);
            if (side == 0)
                continue;
            if (side != previousSide)
            {
                bool direct = (previous + 1) % n == i;
                Vector2 a = field[previous];
                Vector2 b = field[i];
                Vector2 point = direct ? Crossing(a, b, origin, vertical) : side > 0 ? field[(i + n - 1) % n] : field[(previous + 1) % n];
                if (side > 0)
                {
                    if (entry >= 0)
                        return false;
                    entry = i;
                    entryPoint = point;
                }
                else
                {
                    if (exit >= 0)
                        return false;
                    exit = previous;
                    exitPoint = point;
                }
            }
            else if ((previous + 1) % n != i)
            {
                return false;
            }
            previous = i;
            previousSide = side;
        }
        if (entry < 0 || exit < 0 || entryPoint == exitPoint)
            return false;

        outline.Add(entryPoint);
        for (int i = entry; ; i = (i + 1) % n)
        {
            outline.Add(field[i]);
            if (i == exit)
                break;
        }
        outline.Add(exitPoint);
        return HasArea(outline, out area);
    }

    /// <summary>Where a–b, one end each side, crosses the straight cut's line.</summary>
    private static Vector2 Crossing(Vector2 a, Vector2 b, Vector2 origin, bool vertical)
    {
        if (vertical)
        {
            CrossLine(a.X, a.Y, b.X, b.Y, origin.X, origin.Y, 0, false, out double y);
            return new Vector2(origin.X, (float)y);
        }
        CrossLine(a.Y, a.X, b.Y, b.X, origin.Y, origin.X, 0, false, out double x);
        return new Vector2((float)x, origin.Y);
    }

    private static bool HasArea(List<Vector2> outline, out double area)
    {
        area = Math.Abs(PolygonMath.SignedArea(CollectionsMarshal.AsSpan(outline)));
        return area > 0.0;
    }

    /// <summary>
    /// How many times the segment a–b crosses the cut (the line, or for a corner the quadrant's two rays), and where
    /// when it is once. Touching within rounding counts as two, which sends the cut to the overlay.
    /// </summary>
    private static int Crossings(Vector2 a, Vector2 b, double ox, double oy, int sx, int sy, bool usesX, bool usesY, bool corner,
        out Vector2 point, out int ray)
    {
        point = default;
        ray = 0;
        int count = 0;
        if (usesX && Count(CrossLine(a.X, a.Y, b.X, b.Y, ox, oy, sy, corner, out double y), new Vector2((float)ox, (float)y), 1, ref count, ref point, ref ray))
            return 2;
        if (usesY && Count(CrossLine(a.Y, a.X, b.Y, b.X, oy, ox, sx, corner, out double x), new Vector2((float)x, (float)oy), 2, ref count, ref point, ref ray))
            return 2;
        return count;
    }

    /// <summary>Adds one line's crossing to the segment's; true when it was too near to call.</summary>
    private static bool Count(int crossing, Vector2 at, int line, ref int count, ref Vector2 point, ref int ray)
    {
        if (crossing == 1)
        {
            count++;
            point = at;
            ray = line;
        }
        return crossing == 2;
    }

    /// <summary>
    /// Whether a–b crosses the line u = <paramref name="ou"/> (u its first coordinate, w its second): 0 not, 1 at
    /// <paramref name="w"/> (on the ray's side when it is a ray), 2 too near the ray's start to call.
    /// </summary>
    private static int CrossLine(double au, double aw, double bu, double bw, double ou, double ow, int side, bool isRay, out double w)
    {
        w = 0.0;
        if ((au - ou) * (bu - ou) >= 0.0)
            return 0;
        w = aw + (ou - au) * (bw - aw) / (bu - au);
        double along = side * (w - ow);
        if (!isRay || along > PlainSlack)
            return 1;
        return along > -PlainSlack ? 2 : 0;
    }

    /// <summary>
    /// The old field clipped to the side the rectangle test chose: for a straight cut a half-plane,
    /// for a corner cut the quadrant (ball inside) or everything but it; of several pieces the one holding the ball
    /// (or nearest to it). Clockwise, without repeated or collinear vertices, starting at the top-left-most vertex;
    /// empty when nothing is left.
    /// </summary>
    public static Vector2[] ClippedRegion(IReadOnlyList<Vector2> oldField, Vector2 origin, CoordinateDirection direction, bool ballInside, Vector2 ball)
    {
        Polygon? region = Region(oldField, origin, direction, ballInside, ball);
        return region is null ? [] : ToVertices(new List<Vector2>(Outline(region)), []);
    }

    private static Polygon? Region(IReadOnlyList<Vector2> oldField, Vector2 origin, CoordinateDirection direction, bool ballInside, Vector2 ball)
    {
        if (!CutGeometry.IsDirection(direction) || oldField.Count < 3)
            return null;
        Geometry field = ToPolygon(oldField);
        // The full validity check builds a topology graph; a polygon clearly simple needs none.
        if (!IsClearlySimple(oldField) && !field.IsValid)
            field = GeometryFixer.Fix(field);

        double reach = Reach;
        foreach (Vector2 v in oldField)
            reach = Math.Max(reach, 10.0 * Math.Max(Math.Abs((double)v.X), Math.Abs((double)v.Y)));
        double ox = Snap(oldField, origin.X, x: true);
        double oy = Snap(oldField, origin.Y, x: false);
        double left = -reach;
        double right = reach;
        double bottom = -reach;
        double top = reach;

        Geometry clipped;
        switch (direction)
        {
            case CoordinateDirection.North_South:
                clipped = Clip(field, ballInside ? Box(left, bottom, ox, top) : Box(ox, bottom, right, top), SpatialFunction.Intersection);
                break;
            case CoordinateDirection.East_West:
                clipped = Clip(field, ballInside ? Box(left, bottom, right, oy) : Box(left, oy, right, top), SpatialFunction.Intersection);
                break;
            default:
                Polygon quadrant = direction switch
                {
                    CoordinateDirection.North_East => Box(ox, oy, right, top),
                    CoordinateDirection.East_South => Box(ox, bottom, right, oy),
                    CoordinateDirection.South_West => Box(left, bottom, ox, oy),
                    _ => Box(left, oy, ox, top),
                };
                clipped = Clip(field, quadrant, ballInside ? SpatialFunction.Intersection : SpatialFunction.Difference);
                break;
        }

        // A cut line snapped onto an edge can leave pieces joined by nothing; the ball is in one of them.
        Point at = Factory.CreatePoint(new Coordinate(ball.X, ball.Y));
        Polygon? kept = null;
        double keptDistance = double.PositiveInfinity;
        for (int i = 0; i < clipped.NumGeometries; i++)
        {
            if (clipped.GetGeometryN(i) is Polygon part && part.Area > 0.0)
            {
                double distance = clipped.NumGeometries == 1 ? 0.0 : part.Distance(at);
                if (kept is null || distance < keptDistance)
                {
                    kept = part;
                    keptDistance = distance;
                }
            }
        }
        return kept;
    }

    /// <summary>
    /// A cut line closer to a field vertex than two points can be told apart is taken to run through it:
    /// otherwise the region would keep a sliver whose corners count as one point.
    /// </summary>
    private static float Snap(IReadOnlyList<Vector2> field, float value, bool x)
    {
        float snapped = value;
        float best = VertexTolerance;
        foreach (Vector2 v in field)
        {
            float c = x ? v.X : v.Y;
            float d = MathF.Abs(c - value);
            if (d < best)
            {
                best = d;
                snapped = c;
            }
        }
        return snapped;
    }

    private static bool IsClearlySimple(IReadOnlyList<Vector2> polygon) =>
        polygon is Vector2[] array ? PolygonMath.IsClearlySimple(array)
        : polygon is List<Vector2> list ? PolygonMath.IsClearlySimple(CollectionsMarshal.AsSpan(list))
        : PolygonMath.IsClearlySimple([.. polygon]);

    /// <summary>
    /// Whether the split is a clean clockwise polygon with exactly the region's outline, vertex for vertex, once the
    /// split's points in the middle of straight edges are left out. The region is normalized. Both are built from the
    /// field's own coordinates and the cut's, so a split that is right matches to the bit; one a hair off is mended
    /// to the region, which keeps every edge straight along an axis.
    /// </summary>
    internal static bool SameOutline(Vector2[] raw, List<Vector2> region, out bool straightPoints)
    {
        straightPoints = false;
        int n = raw.Length;
        int m = region.Count;
        if (n < 3 || m < 3 || n < m || PolygonMath.SignedArea(raw) >= 0f)
            return false;
        int matched = 0;
        int offset = -1;
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = raw[i == 0 ? n - 1 : i - 1];
            Vector2 cur = raw[i];
            Vector2 next = raw[i == n - 1 ? 0 : i + 1];
            if (PolygonMath.SameVector(prev, cur))
                return false;
            if (IsStraight(prev, cur, next, out bool turnsBack))
            {
                // A point on a straight edge changes nothing; a spike folding back is no clean polygon.
                if (turnsBack)
                    return false;
                straightPoints = true;
                continue;
            }
            if (offset < 0)
            {
                for (int k = 0; k < m && offset < 0; k++)
                {
                    if (region[k] == cur)
                        offset = k;
                }
                if (offset < 0)
                    return false;
            }
            else if (matched >= m || region[(offset + matched) % m] != cur)
            {
                return false;
            }
            matched++;
        }
        return matched == m;
    }

    /// <summary>Whether cur lies on the straight line from prev to next; turnsBack when the line folds back at cur.</summary>
    private static bool IsStraight(Vector2 prev, Vector2 cur, Vector2 next, out bool turnsBack)
    {
        double ax = (double)cur.X - prev.X;
        double ay = (double)cur.Y - prev.Y;
        double bx = (double)next.X - cur.X;
        double by = (double)next.Y - cur.Y;
        double cross = ax * by - ay * bx;
        double scale = Math.Sqrt((ax * ax + ay * ay) * (bx * bx + by * by));
        turnsBack = ax * bx + ay * by <= 0.0;
        return Math.Abs(cross) <= 1e-9 * scale;
    }

    private static Vector2[] Outline(Polygon region)
    {
        Coordinate[] ring = region.ExteriorRing.Coordinates;
        var outline = new Vector2[ring.Length - 1];
        for (int i = 0; i < outline.Length; i++)
            outline[i] = new Vector2((float)ring[i].X, (float)ring[i].Y);
        return outline;
    }

    private static Geometry Clip(Geometry a, Geometry b, SpatialFunction function) => OverlayNGRobust.Overlay(a, b, function);

    private static Polygon Box(double minX, double minY, double maxX, double maxY) =>
        Factory.CreatePolygon(
        [
            new Coordinate(minX, minY),
            new Coordinate(minX, maxY),
            new Coordinate(maxX, maxY),
            new Coordinate(maxX, minY),
            new Coordinate(minX, minY),
        ]);

    private static Polygon ToPolygon(IReadOnlyList<Vector2> points)
    {
        var ring = new Coordinate[points.Count + 1];
        for (int i = 0; i < points.Count; i++)
            ring[i] = new Coordinate(points[i].X, points[i].Y);
        ring[^1] = ring[0].Copy();
        return Factory.CreatePolygon(ring);
    }

    /// <summary>
    /// The region's outline as the field wants it: clockwise, no repeated or collinear vertices,
    /// starting at the first preferred point that is one of its vertices, else at the top-left-most one.
    /// </summary>
    private static Vector2[] ToVertices(List<Vector2> points, ReadOnlySpan<Vector2> preferred)
    {
        Normalize(points);
        if (points.Count < 3)
            return points.ToArray();

        int start = -1;
        for (int k = 0; k < preferred.Length && start < 0; k++)
        {
            for (int i = 0; i < points.Count; i++)
            {
                if (PolygonMath.SameVector(points[i], preferred[k]))
                {
                    start = i;
                    break;
                }
            }
        }
        if (start < 0)
        {
            start = 0;
            for (int i = 1; i < points.Count; i++)
            {
                Vector2 v = points[i];
                Vector2 best = points[start];
                if (v.Y > best.Y || (v.Y == best.Y && v.X < best.X))
                    start = i;
            }
        }

        var result = new Vector2[points.Count];
        for (int i = 0; i < points.Count; i++)
            result[i] = points[(start + i) % points.Count];
        return result;
    }

    /// <summary>Clockwise, without repeated or collinear vertices.</summary>
    private static void Normalize(List<Vector2> points)
    {
        RemoveDegenerate(points);
        if (points.Count >= 3 && PolygonMath.SignedArea(CollectionsMarshal.AsSpan(points)) > 0f)
            points.Reverse();
    }

    /// <summary>Drops repeated vertices and vertices on a straight line (spikes included) until none is left.</summary>
    private static void RemoveDegenerate(List<Vector2> points)
    {
        bool changed = true;
        while (changed && points.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < points.Count && points.Count >= 3; i++)
            {
                Vector2 prev = points[(i + points.Count - 1) % points.Count];
                Vector2 cur = points[i];
                Vector2 next = points[(i + 1) % points.Count];
                if (PolygonMath.SameVector(prev, cur) || IsStraight(prev, cur, next, out _))
                {
                    points.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }
    }
}
