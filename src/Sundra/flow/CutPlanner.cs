using System.Numerics;

namespace Sundra;

/// <summary>
/// The autoplayer's judgement: where the ball will be while a cut grows, and which cut removes the
/// most field while both lines stay clear of that path. Works on plain geometry, with its own buffers.
/// </summary>
internal sealed class CutPlanner
{
    public readonly record struct Plan(Vector2 Origin, CoordinateDirection Direction, float RemovedArea, float Clearance);

    private const int MaxPathPoints = 128;
    private const int MaxBounces = MaxPathPoints - 2;
    // Origins this close to the boundary give cuts the physics can round either way.
    private const float EdgeKeepOff = 0.12f;

    private readonly Vector2[] _path = new Vector2[MaxPathPoints];
    private int _pathCount;
    private Vector2[] _piece = new Vector2[64];

    public int GridSize { get; set; } = 14;

    /// <summary>Extra distance beyond the ball's radius that a careful cut keeps from the predicted path.</summary>
    public float SafetyMargin { get; set; } = 0.3f;

    /// <summary>How far the pointer sits below the item it drags.</summary>
    public float ItemLift { get; set; } = 0.5f;

    public ReadOnlySpan<Vector2> Path => _path.AsSpan(0, _pathCount);

    /// <summary>
    /// The ball's centre path from <paramref name="skipSeconds"/> to <paramref name="skipSeconds"/> +
    /// <paramref name="seconds"/>, bouncing off the field's edges (kept <paramref name="radius"/> away).
    /// </summary>
    public ReadOnlySpan<Vector2> PredictPath(ReadOnlySpan<Vector2> field, Vector2 position, Vector2 velocity, float radius, float skipSeconds, float seconds)
    {
        _pathCount = 0;
        Vector2 p = position;
        Vector2 v = velocity;
        Advance(field, ref p, ref v, radius, skipSeconds, record: false);
        _path[_pathCount++] = p;
        Advance(field, ref p, ref v, radius, seconds, record: true);
        if (_pathCount == 1)
            _path[_pathCount++] = p;
        return Path;
    }

    /// <summary>
    /// Picks the cut that removes the most field among origins on a grid over the field and the given
    /// directions. A careful plan keeps both lines clear of the path (<see cref="PredictPath"/> first);
    /// a careless one looks at the area alone. False when nothing fits.
    /// </summary>
    public bool TryPlan(ReadOnlySpan<Vector2> field, float radius, ReadOnlySpan<CoordinateDirection> directions,
        bool careful, Vector2 viewMin, Vector2 viewMax, Vector2 jitter, out Plan plan)
    {
        plan = default;
        if (field.Length < 3 || directions.IsEmpty || _pathCount == 0)
            return false;
        float total = MathF.Abs(PolygonMath.SignedArea(field));
        if (!(total > 0f))
            return false;
        Vector2 ballEnd = _path[_pathCount - 1];
        float needed = radius + SafetyMargin;

        Vector2 min = field[0];
        Vector2 max = field[0];
        foreach (Vector2 v in field)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        Vector2 cell = (max - min) / GridSize;
        bool found = false;
        float bestScore = float.NegativeInfinity;
        for (int gy = 0; gy < GridSize; gy++)
        {
            for (int gx = 0; gx < GridSize; gx++)
            {
                Vector2 origin = min + new Vector2((gx + jitter.X) * cell.X, (gy + jitter.Y) * cell.Y);
                if (!IsGoodOrigin(field, origin, viewMin, viewMax))
                    continue;
                foreach (CoordinateDirection d in directions)
                {
                    if (!CutGeometry.TryGetLineDirections(d, out Vector2 dirOne, out Vector2 dirTwo))
                        continue;
                    if (!CastToBoundary(field, origin, dirOne, out Vector2 p1, out int e1, out float t1) ||
                        !CastToBoundary(field, origin, dirTwo, out Vector2 p2, out int e2, out float t2))
                        continue;
                    float clearance = MathF.Min(DistanceToPath(origin, p1), DistanceToPath(origin, p2));
                    if (careful && clearance < needed)
                        continue;
                    float removed = RemovedArea(field, total, origin, p1, e1, t1, p2, e2, t2, ballEnd);
                    if (removed <= 0f)
                        continue;
                    if (removed > bestScore)
                    {
                        bestScore = removed;
                        plan = new Plan(origin, d, removed, clearance);
                        found = true;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>First boundary point along an axis from inside the field: the edge it lies on and how far along that edge.</summary>
    public static bool CastToBoundary(ReadOnlySpan<Vector2> field, Vector2 origin, Vector2 direction, out Vector2 hit, out int edge, out float along)
    {
        hit = default;
        edge = -1;
        along = 0f;
        double bestT = double.PositiveInfinity;
        for (int i = 0; i < field.Length; i++)
        {
            Vector2 a = field[i];
            Vector2 b = field[i + 1 == field.Length ? 0 : i + 1];
            double ex = (double)b.X - a.X;
            double ey = (double)b.Y - a.Y;
            double denom = direction.X * ey - direction.Y * ex;
            if (denom == 0.0)
                continue;
            double ax = (double)a.X - origin.X;
            double ay = (double)a.Y - origin.Y;
            double t = (ax * ey - ay * ex) / denom;
            double s = (ax * direction.Y - ay * direction.X) / denom;
            if (t > 0.0 && s >= 0.0 && s <= 1.0 && t < bestT)
            {
                bestT = t;
                edge = i;
                along = (float)s;
            }
        }
        if (edge < 0)
            return false;
        hit = origin + direction * (float)bestT;
        return true;
    }

    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsCross(a, b, c, d))
            return 0f;
        return MathF.Min(
            MathF.Min(PointSegmentDistance(a, c, d), PointSegmentDistance(b, c, d)),
            MathF.Min(PointSegmentDistance(c, a, b), PointSegmentDistance(d, a, b)));
    }

    private static float PointSegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c);
        float d2 = Cross(d - c, b - c);
        float d3 = Cross(b - a, c - a);
        float d4 = Cross(b - a, d - a);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private bool IsGoodOrigin(ReadOnlySpan<Vector2> field, Vector2 origin, Vector2 viewMin, Vector2 viewMax)
    {
        Vector2 pointer = origin - new Vector2(0f, ItemLift);
        if (pointer.X <= viewMin.X || pointer.Y <= viewMin.Y || pointer.X >= viewMax.X || pointer.Y >= viewMax.Y)
            return false;
        if (!PolygonMath.ContainsStrictly(field, origin) || PolygonMath.DistanceToBoundary(field, origin) < EdgeKeepOff)
            return false;
        // The drop counts only when the pointer itself is over the field.
        return PolygonMath.ContainsStrictly(field, pointer) && PolygonMath.DistanceToBoundary(field, pointer) >= EdgeKeepOff;
    }

    private float DistanceToPath(Vector2 a, Vector2 b)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < _pathCount; i++)
            best = MathF.Min(best, SegmentDistance(a, b, _path[i], _path[i + 1]));
        return best;
    }

    /// <summary>
    /// The cut p1 – origin – p2 splits the field in two; the piece without the ball's end position goes.
    /// Zero when the ball is in neither piece.
    /// </summary>
    private float RemovedArea(ReadOnlySpan<Vector2> field, float total, Vector2 origin,
        Vector2 p1, int e1, float t1, Vector2 p2, int e2, float t2, Vector2 ball)
    {
        int n = field.Length;
        if (_piece.Length < n + 3)
            _piece = new Vector2[(n + 3) * 2];
        // Walk the boundary forward from p1 to p2, then back through the origin.
        int count = 0;
        _piece[count++] = p1;
        if (e1 != e2 || t1 > t2)
        {
            int i = (e1 + 1) % n;
            while (true)
            {
                _piece[count++] = field[i];
                if (i == e2)
                    break;
                i = (i + 1) % n;
            }
        }
        _piece[count++] = p2;
        _piece[count++] = origin;
        ReadOnlySpan<Vector2> piece = _piece.AsSpan(0, count);
        float area = MathF.Abs(PolygonMath.SignedArea(piece));
        if (PolygonMath.ContainsStrictly(piece, ball))
            return total - area;
        if (PolygonMath.ContainsStrictly(field, ball))
            return area;
        return 0f;
    }

    private void Advance(ReadOnlySpan<Vector2> field, ref Vector2 p, ref Vector2 v, float radius, float seconds, bool record)
    {
        float left = seconds;
        int bounces = 0;
        while (left > 0f && v != Vector2.Zero && bounces < MaxBounces)
        {
            float bestT = left;
            Vector2 bestNormal = default;
            for (int i = 0; i < field.Length; i++)
            {
                Vector2 a = field[i];
                Vector2 b = field[i + 1 == field.Length ? 0 : i + 1];
                Vector2 edge = b - a;
                float length = edge.Length();
                if (length <= 0f)
                    continue;
                // Clockwise with y up: the inside is to the right of each edge.
                var n = new Vector2(edge.Y, -edge.X) / length;
                float toward = Vector2.Dot(n, v);
                if (toward >= 0f)
                    continue;
                float t = (radius - Vector2.Dot(n, p - a)) / toward;
                if (t < 0f)
                    t = 0f;
                if (t >= bestT)
                    continue;
                Vector2 at = p + v * t;
                float s = Vector2.Dot(at - a, edge) / (length * length);
                float reach = radius / length;
                if (s < -reach || s > 1f + reach)
                    continue;
                bestT = t;
                bestNormal = n;
            }
            p += v * bestT;
            left -= bestT;
            if (bestNormal != Vector2.Zero)
            {
                v -= 2f * Vector2.Dot(v, bestNormal) * bestNormal;
                bounces++;
            }
            if (record && bestT > 0f && _pathCount < MaxPathPoints)
                _path[_pathCount++] = p;
        }
        if (record && left > 0f && _pathCount < MaxPathPoints)
            _path[_pathCount++] = p + v * left;
    }
}
