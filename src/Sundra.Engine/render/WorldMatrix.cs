using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>An object's local-to-world map in the plane, as one matrix, so many points cost one multiply each.</summary>
internal static class WorldMatrix
{
    public static Matrix3x2 Of(Transform transform)
    {
        Matrix3x2 m = Local(transform);
        for (Transform? p = transform.Parent; p is not null; p = p.Parent)
            m *= Local(p);
        return m;
    }

    private static Matrix3x2 Local(Transform t)
    {
        Vector3 s = t.LocalScale;
        Vector3 p = t.LocalPosition;
        (float sin, float cos) = Transform.SinCosDegrees(t.LocalEulerZ);
        // Scale, then rotate counter-clockwise, then move: the order Transform.TransformPoint uses.
        return new Matrix3x2(
            s.X * cos, s.X * sin,
            -s.Y * sin, s.Y * cos,
            p.X, p.Y);
    }
}
