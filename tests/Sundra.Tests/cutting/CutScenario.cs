using System.Numerics;

namespace Sundra.Tests;

/// <summary>Sets up one cut the way the cut-line component does: rays to the boundary, heads 0.3 along each line.</summary>
internal static class CutScenario
{
    public static readonly Vector2 ScreenSW = new(-5f, -8.9f);
    public static readonly Vector2 ScreenNW = new(-5f, 8.9f);
    public static readonly Vector2 ScreenSE = new(5f, -8.9f);
    public static readonly Vector2 ScreenNE = new(5f, 8.9f);
    public const float HeadDistance = 0.3f;

    public static readonly Vector2 Sentinel = new(1000f, 1000f);

    public static Vector2[] V(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    public static CutInput Prepare(IReadOnlyList<Vector2> field, Vector2 origin, CoordinateDirection direction, Vector2 ball)
    {
        Vector2[] points = [.. field];
        CutGeometry.TryGetLineDirections(direction, out Vector2 one, out Vector2 two);
        PolygonMath.RayCast(points, origin, one, out Vector2 p1);
        PolygonMath.RayCast(points, origin, two, out Vector2 p2);
        return new CutInput(
            Field: points,
            Origin: origin,
            Direction: direction,
            PointOne: p1,
            PointTwo: p2,
            HeadOne: origin + HeadDistance * one,
            HeadTwo: origin + HeadDistance * two,
            Ball: ball,
            Screen: new ScreenCorners(ScreenSW, ScreenNW, ScreenSE, ScreenNE),
            CanDraw: true,
            Sentinel: Sentinel);
    }

    /// <summary>A cut that names only its direction and origin, for driving the split with a kept side of the test's making.</summary>
    public static CutInput Bare(CoordinateDirection direction, Vector2 origin = default) =>
        new([], origin, direction, default, default, default, default, default, default, CanDraw: true, Sentinel);

    /// <summary>The polygon without the vertices that lie on a straight edge along an axis.</summary>
    public static Vector2[] Corners(Vector2[] polygon) =>
    [
        .. polygon.Where((v, i) =>
        {
            Vector2 prev = polygon[(i + polygon.Length - 1) % polygon.Length];
            Vector2 next = polygon[(i + 1) % polygon.Length];
            return !(prev.X == v.X && v.X == next.X) && !(prev.Y == v.Y && v.Y == next.Y);
        }),
    ];

    /// <summary>The rectangle step alone, on a copy of the field that it marks.</summary>
    public static KeptSideRectangle KeptSide(in CutInput cut, out Vector2[] marked)
    {
        marked = [.. cut.Field];
        return Assert.NotNull(KeptSideRectangle.CalculateForRect(in cut, marked));
    }

    /// <summary>The split as the table builds it, before any check.</summary>
    public static Vector2[]? Split(in CutInput cut) => Cut.Make(in cut).Raw;
}
