using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Overlay;
using NetTopologySuite.Operation.OverlayNG;

namespace Sundra.Tests;

/// <summary>The part of a field on the ball's side of a cut, worked out from the ball's own position.</summary>
internal static class Oracle
{
    private static readonly GeometryFactory Factory = new();

    public static Polygon ToPolygon(IReadOnlyList<Vector2> points)
    {
        var ring = new Coordinate[points.Count + 1];
        for (int i = 0; i < points.Count; i++)
        {
            ring[i] = new Coordinate(points[i].X, points[i].Y);
        }
        ring[^1] = ring[0].Copy();
        return Factory.CreatePolygon(ring);
    }

    public static Geometry BallSide(IReadOnlyList<Vector2> field, Vector2 origin, CoordinateDirection direction, Vector2 ball)
    {
        const double Far = 1e5;
        double ox = origin.X;
        double oy = origin.Y;
        Polygon Box(double x0, double y0, double x1, double y1) =>
            Factory.CreatePolygon([new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), new(x0, y0)]);

        Polygon old = ToPolygon(field);
        switch (direction)
        {
            case CoordinateDirection.North_South:
                return Overlay(old, ball.X < origin.X ? Box(-Far, -Far, ox, Far) : Box(ox, -Far, Far, Far), SpatialFunction.Intersection);
            case CoordinateDirection.East_West:
                return Overlay(old, ball.Y < origin.Y ? Box(-Far, -Far, Far, oy) : Box(-Far, oy, Far, Far), SpatialFunction.Intersection);
        }
        bool right = direction is CoordinateDirection.North_East or CoordinateDirection.East_South;
        bool up = direction is CoordinateDirection.North_East or CoordinateDirection.West_North;
        Polygon quadrant = Box(right ? ox : -Far, up ? oy : -Far, right ? Far : ox, up ? Far : oy);
        bool inQuadrant = (right ? ball.X > origin.X : ball.X < origin.X) && (up ? ball.Y > origin.Y : ball.Y < origin.Y);
        return Overlay(old, quadrant, inQuadrant ? SpatialFunction.Intersection : SpatialFunction.Difference);
    }

    public static double SymmetricDifferenceArea(IReadOnlyList<Vector2> polygon, Geometry expected) =>
        Overlay(ToPolygon(polygon), expected, SpatialFunction.SymDifference).Area;

    /// <summary>A simple clockwise polygon covering exactly the expected region.</summary>
    public static void AssertCovers(Geometry expected, IReadOnlyList<Vector2> actual)
    {
        Assert.True(actual.Count >= 3, $"only {actual.Count} vertices: {Show(actual)}");
        Polygon polygon = ToPolygon(actual);
        Assert.True(polygon.IsValid, $"not a simple polygon: {Show(actual)}");
        Assert.True(PolygonMath.SignedArea([.. actual]) < 0f, $"not clockwise: {Show(actual)}");
        double difference = SymmetricDifferenceArea(actual, expected);
        Assert.True(difference <= 1e-6 * Math.Max(expected.Area, 1.0), $"differs by area {difference}: {Show(actual)}, expected {expected}");
    }

    public static string Show(IEnumerable<Vector2> points) =>
        string.Join(", ", points.Select(p => FormattableString.Invariant($"({p.X}, {p.Y})")));

    private static Geometry Overlay(Geometry a, Geometry b, SpatialFunction function) => OverlayNGRobust.Overlay(a, b, function);
}
