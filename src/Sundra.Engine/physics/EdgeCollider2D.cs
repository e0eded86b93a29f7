using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Engine.Physics;

/// <summary>
/// A chain of segments through points in the object's local space. A closed outline repeats its
/// first point at the end. Degenerate lists never throw: the collider keeps what it can
/// (fewer than two distinct points give an empty collider).
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    // Aether's chains need vertices further apart than its linear slop.
    private const float WeldDistance = 0.01f;

    private Vector2[] _points = [];
    private Vector2[] _world = [];
    private int _worldVersion = -1;
    private long _worldPose = -1;
    private int _worldStamp;
    private double _worldExtent;
    // Kept for the points' Version, at the pose stamp below; where the transforms give the points back as they
    // are, carried over the points' moves without placing them (a cut line set anew at every frame).
    private KeptClearance _clearance;
    private long _clearancePose = -1;
    private bool _clearancePlain;
    private bool _worldPlain;
    // Every world point finite: no segment to pass over.
    private bool _worldFinite;
    // How far the points have moved since the clearance was kept or carried; not a number once they came or went.
    private double _pointDrift;
    private KeptClearance _loopClearance;
    private bool _loopHolds;
    private List<Vector2> _loop = new();
    private List<Vector2> _walls = new();
    private int _loopSource = -1;

    /// <summary>The points as last set; the list is reused when a new list of the same length is set.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public int PointCount => _points.Length;

    /// <summary>Bumped on every change of the points.</summary>
    public int Version { get; private set; }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        double furthest = 0;
        if (_points.Length != points.Length)
        {
            _points = new Vector2[points.Length];
            furthest = double.NaN;
        }
        for (int i = 0; i < _points.Length; i++)
            Move(i, points[i], ref furthest);
        _pointDrift += furthest;
        Version++;
    }

    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        double furthest = 0;
        if (_points.Length != points.Count)
        {
            _points = new Vector2[points.Count];
            furthest = double.NaN;
        }
        for (int i = 0; i < _points.Length; i++)
            Move(i, points[i], ref furthest);
        _pointDrift += furthest;
        Version++;
    }

    // Each segment moves no further than its ends: the furthest any point moves bounds them all. Not a number
    // where a point was or is not finite: a wall may have come or gone.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Move(int i, Vector2 to, ref double furthest)
    {
        double dx = (double)to.X - _points[i].X, dy = (double)to.Y - _points[i].Y;
        double moved = Math.Sqrt(dx * dx + dy * dy);
        if (moved > furthest || double.IsNaN(moved))
            furthest = moved;
        _points[i] = to;
    }

    internal override Vector4 ShapeParameters => new(Version, 0f, 0f, 0f);

    /// <summary>The points in world space (cached until the points or the transform change).</summary>
    internal ReadOnlySpan<Vector2> WorldPoints
    {
        get => Placed(Transform.PoseStamp);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<Vector2> Placed(long pose)
    {
        if (_worldVersion != Version || pose != _worldPose)
            PlacePoints(pose);
        return _world;
    }

    // Apart from the test, which the steps ask for far more often than the points move.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PlacePoints(long pose)
    {
        if (_world.Length != _points.Length)
            _world = new Vector2[_points.Length];
        bool plain = Transform.MapsPointsToThemselves;
        double extent = 0;
        bool finite = true;
        for (int i = 0; i < _points.Length; i++)
        {
            Vector2 w = WorldPoint(_points[i]);
            _world[i] = w;
            finite &= RayMath.IsFinite(w);
            // Points that are not numbers make no wall, so they take no part in the extent either.
            float ax = MathF.Abs(w.X), ay = MathF.Abs(w.Y);
            if (ax > extent)
                extent = ax;
            if (ay > extent)
                extent = ay;
        }
        _worldExtent = extent;
        _worldPlain = plain;
        _worldFinite = finite;
        _worldVersion = Version;
        _worldPose = pose;
        _worldStamp++;
    }

    internal override void AddShapes(AetherBody host, Vector2 scale, List<AetherFixture> fixtures)
    {
        List<Vector2> cleaned = _walls;
        int walls = Walls(scale, out bool loop);
        // One edge per segment, each knowing its neighbours as a chain's edges do, so the ball does not
        // catch on the vertices between them. (Aether's chain contacts share one static scratch edge.)
        for (int i = 0; i < walls; i++)
        {
            var edge = new EdgeShape(default, default);
            ShapeWall(edge, cleaned, loop, i);
            fixtures.Add(host.CreateFixture(edge));
        }
    }

    /// <summary>The points cleaned as the walls are made from them (kept in <see cref="_walls"/>), and how many walls they make.</summary>
    internal int Walls(Vector2 scale, out bool loop)
    {
        _walls.Clear();
        loop = Clean(_points, scale, _walls);
        int n = _walls.Count;
        return n < 2 ? 0 : loop ? n : n - 1;
    }

    /// <summary>Makes <paramref name="edge"/> wall <paramref name="i"/> of the cleaned points, neighbours and all.</summary>
    private static void ShapeWall(EdgeShape edge, List<Vector2> cleaned, bool loop, int i)
    {
        int n = cleaned.Count;
        edge.Set(P(cleaned[i]), P(cleaned[(i + 1) % n]));
        if (loop || i > 0)
        {
            edge.Vertex0 = P(cleaned[(i + n - 1) % n]);
            edge.HasVertex0 = true;
        }
        if (loop || i + 2 < n)
        {
            edge.Vertex3 = P(cleaned[(i + 2) % n]);
            edge.HasVertex3 = true;
        }
    }

    /// <summary>
    /// True when the walls built before are as many as the cleaned points (<see cref="Walls"/>) make now and each
    /// has the same neighbours, so each can take its new place (<see cref="ReshapeWall"/>).
    /// </summary>
    internal bool FitsWalls(List<AetherFixture> fixtures, int walls, bool loop)
    {
        if (fixtures.Count != walls)
            return false;
        int n = _walls.Count;
        for (int i = 0; i < walls; i++)
        {
            if (fixtures[i].Shape is not EdgeShape edge || fixtures[i].ProxyCount != 1
                || edge.HasVertex0 != (loop || i > 0) || edge.HasVertex3 != (loop || i + 2 < n))
                return false;
        }
        return true;
    }

    internal void ReshapeWall(AetherFixture fixture, int i, bool loop) => ShapeWall((EdgeShape)fixture.Shape, _walls, loop, i);

    /// <summary>
    /// The closed outline in world space as the walls stand (close points welded, the repeated first point
    /// dropped); empty when the points make no loop with a real area.
    /// </summary>
    internal ReadOnlySpan<Vector2> WorldLoop
    {
        get
        {
            ReadOnlySpan<Vector2> world = WorldPoints;
            if (_loopSource != _worldStamp)
            {
                _loop.Clear();
                if (!Clean(world, Vector2.One, _loop))
                    _loop.Clear();
                _loopSource = _worldStamp;
            }
            return CollectionsMarshal.AsSpan(_loop);
        }
    }

    /// <summary>
    /// Whether the closed outline (<see cref="WorldLoop"/>) holds the point. A point asked after one that lay
    /// further from the walls than it has moved since gets that one's answer: it cannot have crossed them.
    /// </summary>
    internal bool LoopContains(Vector2 centre)
    {
        if (_loopClearance.Beyond(WorldStamp, centre, 0))
            return _loopHolds;
        MeasureLoop(centre);
        return _loopHolds;
    }

    /// <summary>
    /// Whether the outline holds the point with its walls at least <paramref name="clearance"/> away, as the loop
    /// guard's test of a ball that fits has it; answered from the last point measured where that one settles it.
    /// </summary>
    internal bool LoopHolds(Vector2 centre, double clearance)
    {
        if (clearance > 0 && _loopClearance.Beyond(WorldStamp, centre, clearance))
            return _loopHolds;
        double distanceSquared = MeasureLoop(centre);
        return _loopHolds && !(distanceSquared < clearance * clearance);
    }

    private int WorldStamp
    {
        get
        {
            _ = WorldLoop;
            return _worldStamp;
        }
    }

    private double MeasureLoop(Vector2 centre)
    {
        ReadOnlySpan<Vector2> loop = WorldLoop;
        _loopHolds = LoopGuard.Contains(loop, centre.X, centre.Y);
        double distanceSquared = LoopGuard.ClearanceSquared(loop, centre.X, centre.Y);
        _loopClearance.Keep(_worldStamp, centre, distanceSquared, _worldExtent);
        return distanceSquared;
    }

    /// <summary>
    /// Scaled, finite points with neighbours closer than the weld distance merged; true when they close into
    /// a loop (the repeated first point is then dropped).
    /// </summary>
    private static bool Clean(ReadOnlySpan<Vector2> points, Vector2 scale, List<Vector2> cleaned)
    {
        foreach (Vector2 p in points)
        {
            var v = new Vector2(p.X * scale.X, p.Y * scale.Y);
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
                continue;
            if (cleaned.Count > 0 && Apart(cleaned[^1], v) < WeldDistance)
                continue;
            cleaned.Add(v);
        }
        bool closed = cleaned.Count > 2 && Apart(cleaned[0], cleaned[^1]) < WeldDistance;
        if (closed)
            cleaned.RemoveAt(cleaned.Count - 1);
        // A loop needs a real area; anything less stays an open chain (a 2-point loop lets the ball out).
        return closed && cleaned.Count >= 3 && Math.Abs(SignedArea(cleaned)) > 1e-4;
    }

    private static PVec P(Vector2 v) => new(v.X, v.Y);

    private static double SignedArea(List<Vector2> polygon)
    {
        double area = 0;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            area += (double)polygon[j].X * polygon[i].Y - (double)polygon[i].X * polygon[j].Y;
        return area * 0.5;
    }

    private static float Apart(Vector2 a, Vector2 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    internal override bool RayCast(Vector2 origin, double dx, double dy, out double distance, out Vector2 point)
    {
        distance = double.PositiveInfinity;
        point = default;
        bool found = false;
        ReadOnlySpan<Vector2> w = WorldPoints;
        for (int i = 0; i + 1 < w.Length; i++)
        {
            if (!RayMath.IsFinite(w[i]) || !RayMath.IsFinite(w[i + 1]))
                continue;
            if (RayMath.RaySegment(origin, dx, dy, w[i], w[i + 1], out double t, out Vector2 p) && t < distance)
            {
                distance = t;
                point = p;
                found = true;
            }
        }
        return found;
    }

    internal override bool OverlapPoint(Vector2 point) => false;

    internal override bool OverlapsCircle(Vector2 centre, double radius)
    {
        long pose = Transform.PoseStamp;
        if (pose == _clearancePose)
        {
            if (_clearancePlain)
            {
                _clearance.Carry(Version, _pointDrift);
                _pointDrift = 0;
            }
            if (_clearance.Beyond(Version, centre, radius))
                return false;
        }
        ReadOnlySpan<Vector2> w = Placed(pose);
        bool finite = _worldFinite;
        double nearest = double.PositiveInfinity;
        for (int i = 0; i + 1 < w.Length; i++)
        {
            if (!finite && (!RayMath.IsFinite(w[i]) || !RayMath.IsFinite(w[i + 1])))
                continue;
            double d = RayMath.SegmentDistanceSquared(centre, w[i], w[i + 1]);
            if (d < nearest)
                nearest = d;
        }
        _clearance.Keep(Version, centre, nearest, _worldExtent);
        _clearancePose = pose;
        _clearancePlain = _worldPlain;
        _pointDrift = 0;
        return nearest <= radius * radius;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _points = (Vector2[])_points.Clone();
        _world = [];
        _worldVersion = -1;
        _worldPose = -1;
        _clearance = default;
        _clearancePose = -1;
        _pointDrift = 0;
        _loopClearance = default;
        _loop = new List<Vector2>();
        _walls = new List<Vector2>();
        _loopSource = -1;
    }
}
