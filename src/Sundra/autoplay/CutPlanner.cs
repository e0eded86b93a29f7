using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sundra.Autoplay;

/// <summary>
/// The autoplayer's judgement: where the ball will be while a cut grows, and which cut removes the
/// most field while both lines stay clear of that path. Works on plain geometry, with its own buffers.
/// </summary>
internal sealed class CutPlanner
{
    public readonly record struct Plan(Vector2 Origin, CoordinateDirection Direction, float RemovedArea, float Clearance);

    /// <summary>How much the ball's path counts when picking a cut.</summary>
    public enum Care
    {
        /// <summary>Both lines stay at least the safety margin clear of the ball while they grow; the most area wins.</summary>
        Careful,
        /// <summary>The cut that passes the ball by the widest gap, whatever its area.</summary>
        LeastRisky,
        /// <summary>The most area, the ball ignored.</summary>
        Careless,
    }

    /// <summary>Time between two predicted ball positions.</summary>
    public const float SampleStep = 1f / 30f;

    private const int MaxSamples = 256;
    private const int MaxBounces = 32;
    // Origins this close to the boundary give cuts the physics can round either way.
    private const float EdgeKeepOff = 0.12f;
    // Careful looks made by a plain scan before the tournament pays for its building.
    private const int ScannedLooks = 3;

    private readonly Vector2[] _samples = new Vector2[MaxSamples];
    private readonly float[] _grown = new float[MaxSamples];
    private int _grownCount;
    private readonly byte[] _visits = new byte[MaxSamples];
    private int _visitCount;
    private float _grownSeconds = float.NaN;
    private AnimationCurve? _grownEasing;
    private int _sampleCount;
    private float _slack;
    private float _radius;
    private readonly record struct Candidate(Vector2 Origin, CoordinateDirection Direction,
        Vector2 DirOne, float LengthOne, Vector2 DirTwo, float LengthTwo, int PieceStart, int PieceLength, float PieceArea,
        Vector2 PieceMin, Vector2 PieceMax);

    private Candidate[] _candidates = new Candidate[256];
    private int _candidateCount;
    private Vector2[] _pieces = new Vector2[2048];
    private int _pieceCount;
    private Vector2[] _field = new Vector2[64];
    private int _fieldCount;
    private float _totalArea;
    private int[] _order = new int[256];
    private float[] _keys = new float[256];
    private float[] _bounds = new float[256];
    private readonly Tournament _tournament = new();
    private readonly SurveyRows _rows = new();
    private Vector2[] _edgeField = new Vector2[64];
    private Edge[] _edges = new Edge[64];
    private int _edgeCount;

    public int GridSize { get; set; } = 8;

    /// <summary>How many of the cuts that remove the most a careful look judges against the ball.</summary>
    public int CarefulLooks { get; set; } = 48;

    /// <summary>Gap beyond touching that a careful cut keeps between the ball and a growing line.</summary>
    public float SafetyMargin { get; set; } = 0.2f;

    /// <summary>How far the pointer sits below the item it drags.</summary>
    public float ItemLift { get; set; } = DragDirObject.RideHeight;

    /// <summary>Seconds a cut takes to grow from its heads to the boundary.</summary>
    public float GrowthSeconds { get; set; } = 1.2f;

    /// <summary>Distance from the origin at which each line starts to grow.</summary>
    public float HeadOffset { get; set; } = 0.3f;

    public float LineHalfWidth { get; set; } = DrawLines.LineWidth / 2f;

    /// <summary>The growth's easing of its time fraction; straight when there is none, as the lines grow then.</summary>
    public AnimationCurve? Easing { get; set; }

    /// <summary>The ball's predicted centres, <see cref="SampleStep"/> apart, from the moment a cut starts to grow.</summary>
    public ReadOnlySpan<Vector2> Path => _samples.AsSpan(0, _sampleCount);

    /// <summary>
    /// Predicts the ball's centre from <paramref name="skipSeconds"/> (when the cut will start) over
    /// <paramref name="seconds"/>, bouncing off the field's edges (kept <paramref name="radius"/> away).
    /// </summary>
    public ReadOnlySpan<Vector2> PredictPath(ReadOnlySpan<Vector2> field, Vector2 position, Vector2 velocity, float radius, float skipSeconds, float seconds)
    {
        _radius = radius;
        // Between two samples the ball can be half a step's travel from both.
        _slack = 0.5f * velocity.Length() * SampleStep;
        Vector2 p = position;
        Vector2 v = velocity;
        PrepareEdges(field);
        Advance(ref p, ref v, radius, skipSeconds);
        int count = Math.Clamp((int)MathF.Ceiling(seconds / SampleStep) + 1, 2, MaxSamples);
        _samples[0] = p;
        for (int i = 1; i < count; i++)
        {
            Advance(ref p, ref v, radius, SampleStep);
            _samples[i] = p;
        }
        // Every cut grows alike: its lines' share of their length at each sample is worked out once, and again only
        // when the growth changes (a curve's keys never do).
        if (count > _grownCount || GrowthSeconds != _grownSeconds || !ReferenceEquals(Easing, _grownEasing))
        {
            for (int i = 0; i < count; i++)
            {
                float k = Math.Clamp(i * SampleStep / GrowthSeconds, 0f, 1f);
                _grown[i] = Math.Clamp(Easing?.Evaluate(k) ?? k, 0f, 1f);
            }
            _grownCount = count;
            _grownSeconds = GrowthSeconds;
            _grownEasing = Easing;
        }
        if (count != _visitCount)
        {
            // The sample indices in bit-reversed order, those past the path left out.
            int n = 0;
            for (int i = 0; i < MaxSamples; i++)
            {
                int reversed = 0;
                for (int bit = 1, mirror = MaxSamples >> 1; bit < MaxSamples; bit <<= 1, mirror >>= 1)
                    reversed |= (i & bit) != 0 ? mirror : 0;
                if (reversed < count)
                    _visits[n++] = (byte)reversed;
            }
            _visitCount = count;
        }
        _sampleCount = count;
        return Path;
    }

    /// <summary>
    /// Picks a cut among origins on a grid over the field and the given directions, judged as
    /// <paramref name="care"/> says (<see cref="PredictPath"/> first). False when nothing fits.
    /// </summary>
    public bool TryPlan(ReadOnlySpan<Vector2> field, ReadOnlySpan<CoordinateDirection> directions,
        Care care, Vector2 viewMin, Vector2 viewMax, Vector2 jitter, out Plan plan)
    {
        Survey(field, directions, viewMin, viewMax, jitter);
        return TryPlan(care, out plan);
    }

    /// <summary>Cuts surveyed: the geometry of each cut that can be made, worked out once per field.</summary>
    public int CandidateCount => _candidateCount;

    /// <summary>
    /// Works out every cut that can be made from origins on a grid over the field in the given directions,
    /// and the piece on one side of each; judging them against the ball is then cheap (<see cref="TryPlan(Care, out Plan)"/>).
    /// </summary>
    public void Survey(ReadOnlySpan<Vector2> field, ReadOnlySpan<CoordinateDirection> directions, Vector2 viewMin, Vector2 viewMax, Vector2 jitter)
    {
        _candidateCount = 0;
        _pieceCount = 0;
        _fieldCount = 0;
        if (field.Length < 3 || directions.IsEmpty)
            return;
        _totalArea = MathF.Abs(PolygonMath.SignedArea(field));
        if (!(_totalArea > 0f))
            return;
        EnsureCapacity(ref _field, field.Length);
        field.CopyTo(_field);
        _fieldCount = field.Length;

        Vector2 min = field[0];
        Vector2 max = field[0];
        foreach (Vector2 v in field)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        Vector2 cell = (max - min) / GridSize;
        _rows.Begin(field.Length, GridSize, EdgeKeepOff);
        Span<AxisRay> rays = stackalloc AxisRay[4];
        for (int gy = 0; gy < GridSize; gy++)
        {
            // A row's origins share their y: where the edges cross it, and which come near it, are worked out once.
            float rowY = min.Y + (gy + jitter.Y) * cell.Y;
            _rows.MeasureRow(field, gy, rowY, rowY - ItemLift);
            for (int gx = 0; gx < GridSize; gx++)
            {
                Vector2 origin = min + new Vector2((gx + jitter.X) * cell.X, (gy + jitter.Y) * cell.Y);
                if (!IsGoodOrigin(field, origin, viewMin, viewMax, gy))
                    continue;
                // Every direction's lines run along the axes: each of the four rays from the origin is cast once.
                rays.Clear();
                foreach (CoordinateDirection d in directions)
                {
                    if (!CutGeometry.TryGetLineDirections(d, out Vector2 dirOne, out Vector2 dirTwo))
                        continue;
                    if (!Cast(field, origin, dirOne, rays, out Vector2 p1, out int e1, out float t1) ||
                        !Cast(field, origin, dirTwo, rays, out Vector2 p2, out int e2, out float t2))
                        continue;
                    AddCandidate(field, origin, d, dirOne, p1, e1, t1, dirTwo, p2, e2, t2);
                }
            }
        }
    }

    private struct AxisRay
    {
        public bool Cast, Hit;
        public Vector2 Point;
        public int Edge;
        public float Along;
    }

    private static bool Cast(ReadOnlySpan<Vector2> field, Vector2 origin, Vector2 direction, Span<AxisRay> rays,
        out Vector2 point, out int edge, out float along)
    {
        int axis = direction.X == 0f ? (direction.Y == 1f ? 0 : direction.Y == -1f ? 1 : -1)
            : direction.Y == 0f ? (direction.X == 1f ? 2 : direction.X == -1f ? 3 : -1) : -1;
        if (axis < 0)
            return PolygonMath.RayCast(field, origin, direction, out point, out edge, out along);
        ref AxisRay ray = ref rays[axis];
        if (!ray.Cast)
        {
            ray.Hit = PolygonMath.RayCast(field, origin, direction, out ray.Point, out ray.Edge, out ray.Along);
            ray.Cast = true;
        }
        point = ray.Point;
        edge = ray.Edge;
        along = ray.Along;
        return ray.Hit;
    }

    /// <summary>Judges the surveyed cuts against the predicted path, as <paramref name="care"/> says.</summary>
    public bool TryPlan(Care care, out Plan plan)
    {
        plan = default;
        if (_candidateCount == 0 || _sampleCount == 0)
            return false;
        Vector2 ballEnd = BallWhenGrown();
        bool ballInField = PolygonMath.ContainsStrictly(_field.AsSpan(0, _fieldCount), ballEnd);
        if (_order.Length < _candidateCount)
        {
            _order = new int[_candidates.Length];
            _keys = new float[_candidates.Length];
            _bounds = new float[_candidates.Length];
        }
        int worth = 0;
        for (int c = 0; c < _candidateCount; c++)
        {
            ref readonly Candidate k = ref _candidates[c];
            // The cut removes the piece without the ball. A point beyond the piece's bounds is not strictly inside it.
            bool inPiece = ballEnd.X >= k.PieceMin.X && ballEnd.X <= k.PieceMax.X && ballEnd.Y >= k.PieceMin.Y && ballEnd.Y <= k.PieceMax.Y
                && PolygonMath.ContainsStrictly(_pieces.AsSpan(k.PieceStart, k.PieceLength), ballEnd);
            float removed = inPiece
                ? _totalArea - k.PieceArea
                : ballInField ? k.PieceArea : 0f;
            if (!(removed > 0f))
                continue;
            _keys[worth] = -removed;
            _order[worth] = c;
            worth++;
        }
        if (worth == 0)
            return false;
        Span<float> keys = _keys.AsSpan(0, worth);
        Span<int> order = _order.AsSpan(0, worth);
        switch (care)
        {
            case Care.Careless:
            {
                int best = 0;
                for (int i = 1; i < worth; i++)
                    if (keys[i] < keys[best])
                        best = i;
                plan = PlanOf(order[best], -keys[best], float.NegativeInfinity);
                return true;
            }
            case Care.Careful:
            {
                // Most area first: the first cut clear of the ball is the one. Only the best few are
                // looked at; the ball will have moved on by the next look.
                int looks = Math.Min(CarefulLooks, worth);
                for (int i = 0; i < looks; i++)
                {
                    // Sorted only as far as looked: the first clear cut usually comes early. Past the first few
                    // looks a tournament over the rest finds each next cut in log steps instead of a scan.
                    if (i < ScannedLooks)
                        BringLargest(keys, order, i);
                    else
                    {
                        if (i == ScannedLooks)
                            _tournament.Build(keys, i);
                        _tournament.BringLargest(keys, order, i);
                    }
                    ref readonly Candidate k = ref _candidates[order[i]];
                    float clearance = Clearance(k.Origin, k.DirOne, k.LengthOne, k.DirTwo, k.LengthTwo, SafetyMargin);
                    if (clearance >= SafetyMargin)
                    {
                        plan = new Plan(k.Origin, k.Direction, -keys[i], clearance);
                        return true;
                    }
                }
                return false;
            }
            default:
            {
                // The widest gap, then the most area, then the first: every cut's gap at one sample bounds its
                // clearance from above, so the cut with the widest such gap is judged first, and a cut whose bound
                // falls short of the best so far is passed over.
                float touch = Touch;
                int at = Math.Min(_sampleCount - 1, (int)MathF.Ceiling(GrowthSeconds / SampleStep));
                Span<float> bounds = _bounds.AsSpan(0, worth);
                int first = 0;
                for (int i = 0; i < worth; i++)
                {
                    ref readonly Candidate k = ref _candidates[order[i]];
                    bounds[i] = GapAt(at, k.Origin, k.DirOne, k.LengthOne, k.DirTwo, k.LengthTwo, touch);
                    if (bounds[i] > bounds[first])
                        first = i;
                }
                float bestClearance = float.NegativeInfinity;
                float bestArea = 0f;
                int best = -1;
                for (int look = -1; look < worth; look++)
                {
                    int i = look < 0 ? first : look;
                    if ((look >= 0 && i == first) || bounds[i] < bestClearance)
                        continue;
                    ref readonly Candidate k = ref _candidates[order[i]];
                    float clearance = Clearance(k.Origin, k.DirOne, k.LengthOne, k.DirTwo, k.LengthTwo, bestClearance);
                    float area = -keys[i];
                    if (clearance < bestClearance || (clearance == bestClearance && (area < bestArea || (area == bestArea && i > best))))
                        continue;
                    bestClearance = clearance;
                    bestArea = area;
                    best = i;
                }
                plan = PlanOf(order[best], bestArea, float.NegativeInfinity);
                return true;
            }
        }
    }

    /// <summary>A surveyed cut's piece: the side of its cut from p1 forward along the boundary to p2, and its area.</summary>
    internal (Vector2[] Outline, float Area) PieceOf(int candidate)
    {
        ref readonly Candidate k = ref _candidates[candidate];
        return (_pieces.AsSpan(k.PieceStart, k.PieceLength).ToArray(), k.PieceArea);
    }

    /// <summary>A surveyed cut's narrowest gap to the predicted ball, looked at whole.</summary>
    internal float ClearanceOf(int candidate)
    {
        ref readonly Candidate k = ref _candidates[candidate];
        return Clearance(k.Origin, k.DirOne, k.LengthOne, k.DirTwo, k.LengthTwo, float.NegativeInfinity);
    }

    /// <summary>One step of a selection sort: the smallest key from <paramref name="i"/> on (the most area) moves to <paramref name="i"/>.</summary>
    internal static void BringLargest(Span<float> keys, Span<int> order, int i)
    {
        int best = i;
        float bestKey = keys[i];
        for (int j = i + 1; j < keys.Length; j++)
        {
            float key = keys[j];
            if (key < bestKey)
            {
                bestKey = key;
                best = j;
            }
        }
        (keys[i], keys[best]) = (keys[best], keys[i]);
        (order[i], order[best]) = (order[best], order[i]);
    }

    /// <summary>
    /// The selection sort's steps from a given look on, the same picks and the same swaps. Each key and its position
    /// are one number that orders as (key, position) does, so a node's smaller child is the first smallest key below
    /// it; taken positions hold the largest number.
    /// </summary>
    internal sealed class Tournament
    {
        private const long Taken = long.MaxValue;

        private long[] _nodes = new long[512];
        private int _leaves;

        public void Build(ReadOnlySpan<float> keys, int taken)
        {
            _leaves = keys.Length;
            if (_nodes.Length < 2 * _leaves)
                _nodes = new long[2 * _leaves];
            Span<long> nodes = _nodes.AsSpan(0, 2 * _leaves);
            for (int i = 0; i < _leaves; i++)
                nodes[_leaves + i] = i < taken ? Taken : Entry(keys[i], i);
            for (int node = _leaves - 1; node >= 1; node--)
                nodes[node] = Math.Min(nodes[2 * node], nodes[2 * node + 1]);
        }

        /// <summary>As <see cref="CutPlanner.BringLargest"/>; looks come one after another from the one built at.</summary>
        public void BringLargest(Span<float> keys, Span<int> order, int i)
        {
            int best = (int)(uint)_nodes[1];
            (keys[i], keys[best]) = (keys[best], keys[i]);
            (order[i], order[best]) = (order[best], order[i]);
            Replay(i, Taken);
            if (best != i)
                Replay(best, Entry(keys[best], best));
        }

        private void Replay(int position, long entry)
        {
            Span<long> nodes = _nodes.AsSpan(0, 2 * _leaves);
            int node = _leaves + position;
            nodes[node] = entry;
            // Where a node's winner stays the same, so do all above it.
            for (node >>= 1; node >= 1; node >>= 1)
            {
                long winner = Math.Min(nodes[2 * node], nodes[2 * node + 1]);
                if (nodes[node] == winner)
                    break;
                nodes[node] = winner;
            }
        }

        // A float's bits, the negatives' turned over, order as the floats do (keys are never zero or NaN).
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static long Entry(float key, int position)
        {
            int bits = BitConverter.SingleToInt32Bits(key);
            bits ^= (bits >> 31) & int.MaxValue;
            return ((long)bits << 32) | (uint)position;
        }
    }

    private Plan PlanOf(int candidate, float removed, float enough)
    {
        ref readonly Candidate k = ref _candidates[candidate];
        return new Plan(k.Origin, k.Direction, removed, Clearance(k.Origin, k.DirOne, k.LengthOne, k.DirTwo, k.LengthTwo, enough));
    }

    /// <summary>The cut p1 – origin – p2 splits the field in two; keeps the piece from p1 forward along the boundary to p2.</summary>
    private void AddCandidate(ReadOnlySpan<Vector2> field, Vector2 origin, CoordinateDirection direction,
        Vector2 dirOne, Vector2 p1, int e1, float t1, Vector2 dirTwo, Vector2 p2, int e2, float t2)
    {
        int n = field.Length;
        EnsureCapacity(ref _pieces, _pieceCount + n + 3);
        int start = _pieceCount;
        int count = start;
        _pieces[count++] = p1;
        if (e1 != e2 || t1 > t2)
        {
            int i = (e1 + 1) % n;
            while (true)
            {
                _pieces[count++] = field[i];
                if (i == e2)
                    break;
                i = (i + 1) % n;
            }
        }
        _pieces[count++] = p2;
        _pieces[count++] = origin;
        _pieceCount = count;
        if (_candidateCount == _candidates.Length)
            Array.Resize(ref _candidates, _candidates.Length * 2);
        // The piece's bounds and its area (the same sum as PolygonMath.SignedArea's, in its order) in one pass.
        float minX = p1.X, minY = p1.Y, maxX = p1.X, maxY = p1.Y;
        double sum = 0.0;
        Vector2 before = origin;
        foreach (Vector2 v in _pieces.AsSpan(start, count - start))
        {
            sum += (double)before.X * v.Y - (double)v.X * before.Y;
            minX = v.X < minX ? v.X : minX;
            minY = v.Y < minY ? v.Y : minY;
            maxX = v.X > maxX ? v.X : maxX;
            maxY = v.Y > maxY ? v.Y : maxY;
            before = v;
        }
        _candidates[_candidateCount++] = new Candidate(origin, direction,
            dirOne, Vector2.Distance(origin, p1), dirTwo, Vector2.Distance(origin, p2),
            start, count - start, MathF.Abs((float)(sum * 0.5)), new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    private static void EnsureCapacity(ref Vector2[] buffer, int needed)
    {
        if (buffer.Length < needed)
            Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }

    /// <summary>
    /// The narrowest gap between the ball and either growing line over the predicted path (negative when
    /// they touch). Stops early once the gap is below <paramref name="enough"/>.
    /// </summary>
    public float Clearance(Vector2 origin, Vector2 dirOne, float lengthOne, Vector2 dirTwo, float lengthTwo, float enough)
    {
        float touch = Touch;
        float best = float.PositiveInfinity;
        // Samples far apart first, then those halfway between, and so on: most cuts that fail, fail early, and the
        // minimum is the same in any order.
        foreach (byte i in _visits.AsSpan(0, _sampleCount))
        {
            float gap = GapAt(i, origin, dirOne, lengthOne, dirTwo, lengthTwo, touch);
            if (gap < best)
            {
                best = gap;
                if (best < enough)
                    return best;
            }
        }
        return best;
    }

    // How near the ball's centre may come to a line's middle before they touch.
    private float Touch => _radius + LineHalfWidth + _slack;

    /// <summary>The gap between the ball and the nearer growing line at one sample of the path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float GapAt(int i, Vector2 origin, Vector2 dirOne, float lengthOne, Vector2 dirTwo, float lengthTwo, float touch)
    {
        float e = _grown[i];
        Vector2 q = _samples[i] - origin;
        return MathF.Min(
            DistanceToRay(q, dirOne, HeadOffset + (lengthOne - HeadOffset) * e),
            DistanceToRay(q, dirTwo, HeadOffset + (lengthTwo - HeadOffset) * e)) - touch;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float DistanceToRay(Vector2 q, Vector2 direction, float extent)
    {
        // Along an axis the dot product is one product and the foot's other coordinate is zero: the same sums to
        // the bit, fewer of them (a zero's sign may differ, which squaring drops).
        if (direction.X == 0f)
            return AlongAxis(q.Y, q.X, direction.Y, extent);
        if (direction.Y == 0f)
            return AlongAxis(q.X, q.Y, direction.X, extent);
        float s = Math.Clamp(Vector2.Dot(q, direction), 0f, MathF.Max(extent, 0f));
        return Vector2.Distance(q, direction * s);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float AlongAxis(float along, float across, float direction, float extent)
    {
        float s = Math.Clamp(along * direction, 0f, MathF.Max(extent, 0f));
        float rest = along - direction * s;
        return MathF.Sqrt(across * across + rest * rest);
    }

    private Vector2 BallWhenGrown()
    {
        int i = Math.Min(_sampleCount - 1, (int)MathF.Ceiling(GrowthSeconds / SampleStep));
        return _samples[i];
    }

    private bool IsGoodOrigin(ReadOnlySpan<Vector2> field, Vector2 origin, Vector2 viewMin, Vector2 viewMax, int row)
    {
        Vector2 pointer = origin - new Vector2(0f, ItemLift);
        if (pointer.X <= viewMin.X || pointer.Y <= viewMin.Y || pointer.X >= viewMax.X || pointer.Y >= viewMax.Y)
            return false;
        // The drop counts only when the pointer itself is over the field.
        return _rows.IsInsideAndClear(field, origin, row, pointer: false) && _rows.IsInsideAndClear(field, pointer, row, pointer: true);
    }

    /// <summary>Each edge's start, direction, length and inward normal, worked out once for the field paths are predicted in.</summary>
    private void PrepareEdges(ReadOnlySpan<Vector2> field)
    {
        if (field.SequenceEqual(_edgeField.AsSpan(0, _edgeCount)))
            return;
        EnsureCapacity(ref _edgeField, field.Length);
        if (_edges.Length < field.Length)
            _edges = new Edge[_edgeField.Length];
        field.CopyTo(_edgeField);
        _edgeCount = field.Length;
        for (int i = 0; i < field.Length; i++)
        {
            Vector2 a = field[i];
            Vector2 b = field[i + 1 == field.Length ? 0 : i + 1];
            Vector2 edge = b - a;
            float length = edge.Length();
            // Clockwise with y up: the inside is to the right of each edge.
            _edges[i] = new Edge(a, edge, length, length <= 0f ? default : new Vector2(edge.Y, -edge.X) / length);
        }
    }

    private readonly record struct Edge(Vector2 Start, Vector2 Along, float Length, Vector2 Normal);

    private void Advance(ref Vector2 p, ref Vector2 v, float radius, float seconds)
    {
        ReadOnlySpan<Edge> edges = _edges.AsSpan(0, _edgeCount);
        float left = seconds;
        int bounces = 0;
        while (left > 0f && v != Vector2.Zero && bounces < MaxBounces)
        {
            float bestT = left;
            Vector2 bestNormal = default;
            for (int i = 0; i < edges.Length; i++)
            {
                ref readonly Edge e = ref edges[i];
                float length = e.Length;
                if (length <= 0f)
                    continue;
                Vector2 a = e.Start;
                Vector2 edge = e.Along;
                Vector2 n = e.Normal;
                float toward = Dot(n, v);
                if (toward >= 0f)
                    continue;
                float t = (radius - Dot(n, p - a)) / toward;
                if (t < 0f)
                    t = 0f;
                if (t >= bestT)
                    continue;
                Vector2 at = p + v * t;
                float s = Dot(at - a, edge) / (length * length);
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
                v -= 2f * Dot(v, bestNormal) * bestNormal;
                bounces++;
            }
        }
    }

    /// <summary>
    /// <see cref="Vector2.Dot"/>'s sum without its vector shuffles: the same to the bit, but for a zero's sign, which
    /// no comparison or square here can tell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;
}
