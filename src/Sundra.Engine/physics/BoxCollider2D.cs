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
        return Math.Abs(rx * cos + ry * sin) <= hx && Math.Abs(-rx * sin + ry * cos) <= hy;
    }

    internal override bool OverlapsCircle(Vector2 centre, double radius)
    {
        Frame(out Vector2 c, out double cos, out double sin, out double hx, out double hy);
        if (_clearance.Beyond(_frameStamp, centre, radius))
            return false;
        double rx = (double)centre.X - c.X, ry = (double)centre.Y - c.Y;
        double lx = rx * cos + ry * sin, ly = -rx * sin + ry * cos;
        double qx = lx - Math.Clamp(lx, -hx, hx), qy = ly - Math.Clamp(ly, -hy, hy);
        double distanceSquared = qx * qx + qy * qy;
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
        long pose = Transform.PoseStamp;
        if (pose != _framePose || size != _frameSize || offset != _frameOffset)
            PlaceFrame(pose);
        centre = _frameCentre;
        cos = _frameCos;
        sin = _frameSin;
        hx = _frameHx;
        hy = _frameHy;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PlaceFrame(long pose)
    {
        _frameCentre = WorldPoint(offset);
        (float s, float c) = Transform.SinCosDegrees(Transform.EulerZ);
        _frameCos = c;
        _frameSin = s;
        Vector3 scale = Transform.LossyScale;
        _frameHx = Math.Abs(size.X * (double)scale.X) * 0.5;
        _frameHy = Math.Abs(size.Y * (double)scale.Y) * 0.5;
        _framePose = pose;
        _frameSize = size;
        _frameOffset = offset;
        _frameStamp++;
    }
}
