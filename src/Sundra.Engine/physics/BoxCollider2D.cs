/*
 * Answers ray, point and circle queries for a turned rectangle, and adds the same rectangle to a
 * physics body as a fixture. The queries share one kept world-space frame: centre, sine, cosine
 * and half extents. Each query has the frame checked first, and it is worked out again only when
 * the pose stamp, size or offset differs from the kept one. Each rebuild raises a frame stamp,
 * which ties the clearance kept by the circle test to the frame it was measured against.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Sundra.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> about <see cref="offset"/>, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SceneRange(0.001, 1e4)]
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    internal override Vector4 ShapeParameters => new(size.X, size.Y, offset.X, offset.Y);

    internal override void AddShapes(AetherBody host, Vector2 scale, List<AetherFixture> fixtures)
    {
        // A mirrored object has a negative scale, so the sides are made positive: size 2 at scale
        // -3 gives a width of 6.
        float w = MathF.Abs(size.X * scale.X), h = MathF.Abs(size.Y * scale.Y);
        if (w > 1e-3f && h > 1e-3f && float.IsFinite(w) && float.IsFinite(h) && RayMath.IsFinite(offset))
            fixtures.Add(host.CreateRectangle(w, h, 1f, new PVec(offset.X * scale.X, offset.Y * scale.Y)));
    }

    internal override bool RayCast(Vector2 origin, double dx, double dy, out double distance, out Vector2 point)
    {
        Frame(out Vector2 centre, out double cos, out double sin, out double hx, out double hy);
        return RayMath.RayBox(origin, dx, dy, centre, cos, sin, hx, hy, out distance, out point);
    }

    internal override bool OverlapPoint(Vector2 point)
    {
        Frame(out Vector2 centre, out double cos, out double sin, out double hx, out double hy);
        double rx = (double)point.X - centre.X, ry = (double)point.Y - centre.Y;
        // Turns the offset back by the box's angle, then compares along its own axes, edges
        // included. At 90 degrees with hx 2 and hy 1, a point 1.5 above the centre gives 1.5 and
        // 0, so it is inside.
        return Math.Abs(rx * cos + ry * sin) <= hx && Math.Abs(-rx * sin + ry * cos) <= hy;
    }

    internal override bool OverlapsCircle(Vector2 centre, double radius)
    {
        Place();
        if (_clearance.Beyond(_frameStamp, centre, radius))
            return false;
        Vector2 c = _frameCentre;
        double cos = _frameCos, sin = _frameSin, hx = _frameHx, hy = _frameHy;
        double rx = (double)centre.X - c.X, ry = (double)centre.Y - c.Y;
        double lx = rx * cos + ry * sin, ly = -rx * sin + ry * cos;
        // What clamping cuts off is the gap to the box, zero on an axis where the centre lies
        // within it: lx 5 with hx 2 leaves 3.
        double qx = lx - Math.Clamp(lx, -hx, hx), qy = ly - Math.Clamp(ly, -hy, hy);
        double distanceSquared = qx * qx + qy * qy;
        // The last argument is a bound that no corner coordinate exceeds in magnitude, whatever
        // the angle.
        _clearance.Keep(_frameStamp, centre, distanceSquared, Math.Abs(c.X) + Math.Abs(c.Y) + hx + hy);
        return distanceSquared <= radius * radius;
    }

    private KeptClearance _clearance;
    private long _frameStamp;
    private long _framePose = -1;
    private Vector2 _frameSize, _frameOffset, _frameCentre;
    private double _frameCos, _frameSin, _frameHx, _frameHy;

    /// <summary>The box in world space, worked out again when its transform, size or offset changed.</summary>
    private void Frame(out Vector2 centre, out double cos, out double sin, out double hx, out double hy)
    {
        Place();
        centre = _frameCentre;
        cos = _frameCos;
        sin = _frameSin;
        hx = _frameHx;
        hy = _frameHy;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Place()
    {
        long pose = Transform.PoseStamp;
        // Size and offset are plain fields that can be set without touching the transform, so they
        // are compared as well as the stamp.
        if (pose != _framePose || size != _frameSize || offset != _frameOffset)
            PlaceFrame(pose);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PlaceFrame(long pose)
    {
        Vector2 centre = WorldPoint(offset);
        (float s, float c) = Transform.SinCosDegrees(Transform.EulerZ);
        Vector3 scale = Transform.LossyScale;
        double hx = Math.Abs(size.X * (double)scale.X) * 0.5;
        double hy = Math.Abs(size.Y * (double)scale.Y) * 0.5;
        // Only moved (the item dragged, or carried with the camera): it is no nearer any point than its centre moved.
        bool moved = c == _frameCos && s == _frameSin && hx == _frameHx && hy == _frameHy;
        // Must be taken before the kept centre is overwritten below.
        double dx = (double)centre.X - _frameCentre.X, dy = (double)centre.Y - _frameCentre.Y;
        _frameCentre = centre;
        _frameCos = c;
        _frameSin = s;
        _frameHx = hx;
        _frameHy = hy;
        _framePose = pose;
        _frameSize = size;
        _frameOffset = offset;
        _frameStamp++;
        // After a turn or resize nothing is carried, so the clearance stays under the old stamp.
        if (moved)
            _clearance.Carry(_frameStamp - 1, _frameStamp, Math.Sqrt(dx * dx + dy * dy));
    }
}
