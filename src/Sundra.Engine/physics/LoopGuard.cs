using System.Numerics;

namespace Sundra.Engine.Physics;

/// <summary>
/// Keeps a moving ball inside the closed outlines it is inside, at least its radius from their walls where
/// they leave that much room. The contact solver alone lets a ball pressed between two walls closer than its
/// diameter out through one of them; after each step a ball that left, or came closer to a wall than its
/// radius, is put at the nearest point it fits and its velocity reflected as off a wall.
/// </summary>
internal sealed class LoopGuard
{
    // How much closer than its radius a centre may come before it is moved: the solver's own contacts
    // keep a ball this far out, so an ordinary bounce is left to it.
    private const double Slack = 1e-3;

    // Where a ball is put: a hair further out than its radius, so float rounding does not leave it too close.
    private const double Margin = 1e-5;

    private readonly List<Vector2[]> _loops = new(4) { new Vector2[64] };
    private readonly List<int> _loopCounts = new(4) { 0 };
    private readonly List<double> _orientation = new(4) { 0 };
    // Sized for the fields in play from the start (two features a wall), so their first tight spot grows nothing.
    private readonly List<Feature> _features = new(128);
    private readonly List<Feature> _near = new(128);
    private int _used;

    /// <summary>Starts the loops a ball is inside for one check.</summary>
    public void Clear() => _used = 0;

    public int Count => _used;

    /// <summary>Adds an outline (counter-clockwise or clockwise) the ball must stay inside.</summary>
    public void Add(ReadOnlySpan<Vector2> loop)
    {
        if (_used == _loops.Count)
        {
            _loops.Add([]);
            _loopCounts.Add(0);
            _orientation.Add(0);
        }
        Vector2[] buffer = _loops[_used];
        if (buffer.Length < loop.Length)
            _loops[_used] = buffer = new Vector2[Math.Max(loop.Length, Math.Max(64, 2 * buffer.Length))];
        loop.CopyTo(buffer);
        _loopCounts[_used] = loop.Length;
        _orientation[_used] = Math.Sign(SignedArea(loop));
        _used++;
    }

    /// <summary>
    /// When a ball of <paramref name="radius"/> at <paramref name="centre"/> is outside an added loop or closer to a
    /// wall than its radius, the place to put it: the nearest point inside every loop at least the radius from
    /// every wall; where no such point exists, the nearest with a smaller clearance.
    /// </summary>
    public bool NeedsMove(Vector2 centre, double radius, out Vector2 to)
    {
        to = centre;
        if (_used == 0 || !(radius > 0))
            return false;
        double cx = centre.X, cy = centre.Y;
        if (Fits(cx, cy, Clearance(radius)))
            return false;
        for (double r = radius; r > radius * 1e-3; r *= 0.5)
        {
            if (Nearest(cx, cy, r + Margin * radius, out double px, out double py))
            {
                to = new Vector2((float)px, (float)py);
                return true;
            }
        }
        return false;
    }

    /// <summary>How near its walls a ball of <paramref name="radius"/> may come before it is moved.</summary>
    public static double Clearance(double radius) => radius * (1 - Slack);

    /// <summary>
    /// Takes the part of <paramref name="velocity"/> heading into a wall whose normal is the way the ball was
    /// moved, and turns it round with the bounciness (1 reflects it, 0 stops it there). <paramref name="normal"/>
    /// is that wall's normal when the ball was heading into it, zero otherwise.
    /// </summary>
    public static Vector2 Bounce(Vector2 velocity, Vector2 from, Vector2 to, double bounciness, out Vector2 normal)
    {
        normal = default;
        double nx = (double)to.X - from.X, ny = (double)to.Y - from.Y;
        double length = Math.Sqrt(nx * nx + ny * ny);
        if (!(length > 0))
            return velocity;
        nx /= length;
        ny /= length;
        double vx = velocity.X, vy = velocity.Y;
        double into = vx * nx + vy * ny;
        if (into >= 0)
            return velocity;
        normal = new Vector2((float)nx, (float)ny);
        double turn = (1 + Math.Clamp(bounciness, 0, 1)) * into;
        return new Vector2((float)(vx - turn * nx), (float)(vy - turn * ny));
    }

    private bool Fits(double x, double y, double clearance)
    {
        for (int k = 0; k < _used; k++)
        {
            ReadOnlySpan<Vector2> loop = _loops[k].AsSpan(0, _loopCounts[k]);
            if (!Contains(loop, x, y) || ClearanceSquared(loop, x, y) < clearance * clearance)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The nearest point of the free space (inside every loop, at least <paramref name="r"/> from every wall).
    /// Its boundary is made of the walls' lines moved in by r and circles of radius r about the inward corners;
    /// the nearest point is the foot of a perpendicular on one of them or a place where two of them meet.
    /// </summary>
    private bool Nearest(double cx, double cy, double r, out double bx, out double by)
    {
        BuildFeatures(r);
        double best = double.PositiveInfinity;
        bx = by = 0;
        double check = r * (1 - 1e-7);
        for (int i = 0; i < _features.Count; i++)
        {
            Feature f = _features[i];
            double qx, qy;
            if (f.IsCircle)
            {
                double dx = cx - f.X, dy = cy - f.Y, d = Math.Sqrt(dx * dx + dy * dy);
                if (!(d > 0))
                    continue;
                qx = f.X + dx / d * r;
                qy = f.Y + dy / d * r;
            }
            else
            {
                double t = (cx - f.X) * f.Dx + (cy - f.Y) * f.Dy;
                qx = f.X + t * f.Dx;
                qy = f.Y + t * f.Dy;
            }
            Consider(qx, qy, cx, cy, check, ref best, ref bx, ref by);
        }

        // Only pieces passing within the best distance so far can hold a nearer point.
        double reach = Math.Sqrt(best);
        _near.Clear();
        for (int i = 0; i < _features.Count; i++)
            if (_features[i].Distance(cx, cy, r) <= reach + 1e-9)
                _near.Add(_features[i]);
        Span<double> xs = stackalloc double[2];
        Span<double> ys = stackalloc double[2];
        for (int i = 0; i < _near.Count; i++)
        {
            for (int j = i + 1; j < _near.Count; j++)
            {
                int n = Intersect(_near[i], _near[j], r, xs, ys);
                for (int k = 0; k < n; k++)
                    Consider(xs[k], ys[k], cx, cy, check, ref best, ref bx, ref by);
            }
        }
        return !double.IsPositiveInfinity(best);
    }

    private void Consider(double qx, double qy, double cx, double cy, double check, ref double best, ref double bx, ref double by)
    {
        double d = (qx - cx) * (qx - cx) + (qy - cy) * (qy - cy);
        if (d < best && double.IsFinite(d) && Fits(qx, qy, check))
        {
            best = d;
            bx = qx;
            by = qy;
        }
    }

    private void BuildFeatures(double r)
    {
        _features.Clear();
        for (int k = 0; k < _used; k++)
        {
            ReadOnlySpan<Vector2> loop = _loops[k].AsSpan(0, _loopCounts[k]);
            double s = _orientation[k];
            int n = loop.Length;
            for (int i = 0; i < n; i++)
            {
                Vector2 a = loop[i], b = loop[(i + 1) % n], c = loop[(i + 2) % n];
                double ex = (double)b.X - a.X, ey = (double)b.Y - a.Y;
                double length = Math.Sqrt(ex * ex + ey * ey);
                if (!(length > 0))
                    continue;
                ex /= length;
                ey /= length;
                // Inside lies to the left of a counter-clockwise outline's walls.
                double nx = -ey * s, ny = ex * s;
                _features.Add(Feature.Line(a.X + nx * r, a.Y + ny * r, ex, ey, length));
                double turn = ex * ((double)c.Y - b.Y) - ey * ((double)c.X - b.X);
                if (turn * s < 0)
                    _features.Add(Feature.Circle(b.X, b.Y));
            }
        }
    }

    private static int Intersect(Feature a, Feature b, double r, Span<double> xs, Span<double> ys)
    {
        if (!a.IsCircle && !b.IsCircle)
        {
            double denom = a.Dx * b.Dy - a.Dy * b.Dx;
            if (Math.Abs(denom) < 1e-12)
                return 0;
            double t = ((b.X - a.X) * b.Dy - (b.Y - a.Y) * b.Dx) / denom;
            xs[0] = a.X + t * a.Dx;
            ys[0] = a.Y + t * a.Dy;
            return 1;
        }
        if (a.IsCircle && b.IsCircle)
        {
            double dx = b.X - a.X, dy = b.Y - a.Y, dd = dx * dx + dy * dy;
            if (!(dd > 0) || dd > 4 * r * r)
                return 0;
            double d = Math.Sqrt(dd), h = Math.Sqrt(Math.Max(0, r * r - dd / 4));
            double mx = a.X + dx / 2, my = a.Y + dy / 2;
            xs[0] = mx - dy / d * h;
            ys[0] = my + dx / d * h;
            xs[1] = mx + dy / d * h;
            ys[1] = my - dx / d * h;
            return 2;
        }
        Feature line = a.IsCircle ? b : a, circle = a.IsCircle ? a : b;
        double t0 = (circle.X - line.X) * line.Dx + (circle.Y - line.Y) * line.Dy;
        double fx = line.X + t0 * line.Dx - circle.X, fy = line.Y + t0 * line.Dy - circle.Y;
        double off = r * r - (fx * fx + fy * fy);
        if (off < 0)
            return 0;
        double w = Math.Sqrt(off);
        xs[0] = line.X + (t0 - w) * line.Dx;
        ys[0] = line.Y + (t0 - w) * line.Dy;
        xs[1] = line.X + (t0 + w) * line.Dx;
        ys[1] = line.Y + (t0 + w) * line.Dy;
        return 2;
    }

    internal static bool Contains(ReadOnlySpan<Vector2> loop, double x, double y)
    {
        bool inside = false;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
        {
            double ax = loop[i].X, ay = loop[i].Y, bx = loop[j].X, by = loop[j].Y;
            if ((ay > y) != (by > y) && x < (bx - ax) * (y - ay) / (by - ay) + ax)
                inside = !inside;
        }
        return inside;
    }

    internal static double ClearanceSquared(ReadOnlySpan<Vector2> loop, double x, double y)
    {
        double best = double.PositiveInfinity;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
            best = Math.Min(best, RayMath.SegmentDistanceSquared(x, y, loop[j], loop[i]));
        return best;
    }

    private static double SignedArea(ReadOnlySpan<Vector2> loop)
    {
        double area = 0;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
            area += (double)loop[j].X * loop[i].Y - (double)loop[i].X * loop[j].Y;
        return area * 0.5;
    }

    /// <summary>A wall's line moved in by the clearance (from X, Y along unit Dx, Dy for Length), or an inward corner.</summary>
    private readonly record struct Feature(bool IsCircle, double X, double Y, double Dx, double Dy, double Length)
    {
        public static Feature Line(double x, double y, double dx, double dy, double length) => new(false, x, y, dx, dy, length);

        public static Feature Circle(double x, double y) => new(true, x, y, 0, 0, 0);

        /// <summary>How far the piece of the free space's edge this feature can carry lies from a point.</summary>
        public double Distance(double px, double py, double r)
        {
            if (IsCircle)
                return Math.Abs(Math.Sqrt((px - X) * (px - X) + (py - Y) * (py - Y)) - r);
            double t = Math.Clamp((px - X) * Dx + (py - Y) * Dy, 0, Length);
            double qx = X + t * Dx - px, qy = Y + t * Dy - py;
            return Math.Sqrt(qx * qx + qy * qy);
        }
    }
}
