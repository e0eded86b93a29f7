using System.Numerics;

namespace Sundra.Engine.Physics;

/// <summary>
/// Plain segment, circle and box geometry in doubles for the 2D queries. Hit points on a segment are
/// taken on the segment itself, so the cut lines can use them as polygon vertices.
/// </summary>
internal static class RayMath
{
    // Rays through a corner must not slip between the two segments that share it, and hit the
    // corner itself: a hit this close to a segment's end (in world units) is taken at the end.
    private const double EndSnap = 1e-6;

    // A ray that starts on a wall hits it at distance 0.
    private const double StartTolerance = 1e-7;

    public static bool RaySegment(Vector2 o, double dx, double dy, Vector2 a, Vector2 b, out double t, out Vector2 point)
    {
        t = 0;
        point = default;
        double ax = a.X, ay = a.Y;
        double ex = (double)b.X - ax, ey = (double)b.Y - ay;
        double lengthSquared = ex * ex + ey * ey;
        double denom = dx * ey - dy * ex;
        if (!(lengthSquared > 0) || Math.Abs(denom) <= 1e-12 * Math.Sqrt(lengthSquared))
            return false;
        double aox = ax - o.X, aoy = ay - o.Y;
        double u = (aox * dy - aoy * dx) / denom;
        double endTolerance = EndSnap / Math.Sqrt(lengthSquared);
        if (!(u >= -endTolerance && u <= 1 + endTolerance))
            return false;
        double along = (aox * ey - aoy * ex) / denom;
        if (!(along >= -StartTolerance))
            return false;

        if (u <= endTolerance)
        {
            point = a;
        }
        else if (u >= 1 - endTolerance)
        {
            point = b;
        }
        else
        {
            double px = ax + u * ex, py = ay + u * ey;
            if (ex == 0)
                px = ax;
            if (ey == 0)
                py = ay;
            if (dx == 0)
                px = o.X;
            if (dy == 0)
                py = o.Y;
            point = new Vector2((float)px, (float)py);
        }
        t = Math.Max(0, (point.X - (double)o.X) * dx + (point.Y - (double)o.Y) * dy);
        return true;
    }

    public static bool RayCircle(Vector2 o, double dx, double dy, Vector2 centre, double radius, out double t, out Vector2 point)
    {
        double mx = (double)o.X - centre.X, my = (double)o.Y - centre.Y;
        double c = mx * mx + my * my - radius * radius;
        if (c <= 0)
        {
            t = 0;
            point = o;
            return true;
        }
        t = 0;
        point = default;
        double b = mx * dx + my * dy;
        if (b > 0)
            return false;
        double disc = b * b - c;
        if (disc < 0)
            return false;
        t = -b - Math.Sqrt(disc);
        point = new Vector2((float)(o.X + dx * t), (float)(o.Y + dy * t));
        return true;
    }

    /// <summary>A box with half extents (hx, hy) about <paramref name="centre"/>, its x axis along (cos, sin).</summary>
    public static bool RayBox(Vector2 o, double dx, double dy, Vector2 centre, double cos, double sin, double hx, double hy,
        out double t, out Vector2 point)
    {
        t = 0;
        point = o;
        double rx = (double)o.X - centre.X, ry = (double)o.Y - centre.Y;
        double lx = rx * cos + ry * sin, ly = -rx * sin + ry * cos;
        double ldx = dx * cos + dy * sin, ldy = -dx * sin + dy * cos;
        if (Math.Abs(lx) <= hx && Math.Abs(ly) <= hy)
            return true;
        double enter = double.NegativeInfinity, exit = double.PositiveInfinity;
        if (!Slab(lx, ldx, hx, ref enter, ref exit) || !Slab(ly, ldy, hy, ref enter, ref exit) || enter < 0)
            return false;
        t = enter;
        point = new Vector2((float)(o.X + dx * t), (float)(o.Y + dy * t));
        return true;
    }

    private static bool Slab(double start, double dir, double half, ref double enter, ref double exit)
    {
        if (dir == 0)
            return Math.Abs(start) <= half;
        double t1 = (-half - start) / dir, t2 = (half - start) / dir;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        enter = Math.Max(enter, t1);
        exit = Math.Min(exit, t2);
        return enter <= exit;
    }

    public static double SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b) => SegmentDistanceSquared(p.X, p.Y, a, b);

    public static double SegmentDistanceSquared(double x, double y, Vector2 a, Vector2 b)
    {
        double ex = (double)b.X - a.X, ey = (double)b.Y - a.Y;
        double px = x - a.X, py = y - a.Y;
        double lengthSquared = ex * ex + ey * ey;
        double u = lengthSquared > 0 ? Math.Clamp((px * ex + py * ey) / lengthSquared, 0, 1) : 0;
        double qx = px - u * ex, qy = py - u * ey;
        return qx * qx + qy * qy;
    }

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
