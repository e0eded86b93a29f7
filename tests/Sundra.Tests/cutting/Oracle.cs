/*
 * Works out the expected result of a cut with NetTopologySuite, apart from the game's own cutting
 * code, and compares polygons with it. BallSide overlays the field with a huge box for one side or
 * quadrant of the cut and returns the region that keeps the ball. AssertCovers demands that region
 * exactly, within rounding, while AssertCoversBallPiece accepts just the connected piece around
 * the ball, within a band. Both first check that the polygon is simple and clockwise, since the
 * area comparisons would not show a wrong direction.
 */
using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Buffer;
using NetTopologySuite.Operation.Overlay;
using NetTopologySuite.Operation.OverlayNG;

namespace Sundra.Tests;

/// <summary>The part of a field on the ball's side of a cut, worked out from the ball's own position.</summary>
internal static class Oracle
{
    private static readonly GeometryFactory Factory = new();

    public static Polygon ToPolygon(IReadOnlyList<Vector2> points)
    {
        // The library wants a closed ring, so there is one more coordinate than points and the
        // last repeats the first. The list must not be empty, because there would be no first
        // coordinate to copy.
        var ring = new Coordinate[points.Count + 1];
        for (int i = 0; i < points.Count; i++)
            ring[i] = new Coordinate(points[i].X, points[i].Y);
        ring[^1] = ring[0].Copy();
        return Factory.CreatePolygon(ring);
    }

    /// <summary>
    /// A ball exactly on a straight cut counts as right of it or above it, and one exactly on a
    /// corner's cut line counts as outside the quadrant.
    /// </summary>
    public static Geometry BallSide(IReadOnlyList<Vector2> field, Vector2 origin, CoordinateDirection direction, Vector2 ball)
    {
        // Only needs to reach well past any field, so that the box's outer edges never cut it.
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
        // The two flags pick the quadrant: East_South is right and not up, so x runs from the
        // origin to Far and y from -Far to the origin. South_West leaves both false.
        bool right = direction is CoordinateDirection.North_East or CoordinateDirection.East_South;
        bool up = direction is CoordinateDirection.North_East or CoordinateDirection.West_North;
        Polygon quadrant = Box(right ? ox : -Far, up ? oy : -Far, right ? Far : ox, up ? Far : oy);
        bool inQuadrant = (right ? ball.X > origin.X : ball.X < origin.X) && (up ? ball.Y > origin.Y : ball.Y < origin.Y);
        // A ball in the quadrant keeps just the quadrant; otherwise the quadrant is removed and
        // the rest of the field stays, which may be in several parts.
        return Overlay(old, quadrant, inQuadrant ? SpatialFunction.Intersection : SpatialFunction.Difference);
    }

    /// <summary>
    /// Counts area that is in one shape but not the other, so too much in one place cannot cancel
    /// too little elsewhere.
    /// </summary>
    public static double SymmetricDifferenceArea(IReadOnlyList<Vector2> polygon, Geometry expected) =>
        Overlay(ToPolygon(polygon), expected, SpatialFunction.SymDifference).Area;

    /// <summary>A simple clockwise polygon covering exactly the expected region.</summary>
    public static void AssertCovers(Geometry expected, IReadOnlyList<Vector2> actual)
    {
        // Comes before ToPolygon, which cannot build a ring from an empty list.
        Assert.True(actual.Count >= 3, $"only {actual.Count} vertices: {Show(actual)}");
        Polygon polygon = ToPolygon(actual);
        Assert.True(polygon.IsValid, $"not a simple polygon: {Show(actual)}");
        Assert.True(PolygonMath.SignedArea([.. actual]) < 0f, $"not clockwise: {Show(actual)}");
        double difference = SymmetricDifferenceArea(actual, expected);
        // The tolerance is relative for large regions and fixed at 1e-6 for those under one unit:
        // an area of 128 allows 0.000128.
        Assert.True(difference <= 1e-6 * Math.Max(expected.Area, 1.0), $"differs by area {difference}: {Show(actual)}, expected {expected}");
        // Thin slivers pass an area test; the outlines must also run through each other's corners.
        Geometry actualOutline = polygon.Boundary;
        Geometry expectedOutline = expected.Boundary;
        // This direction finds spikes and stray corners in the actual polygon, the next loop finds
        // corners it has lost. An extra vertex in the middle of a straight edge passes both.
        foreach (Coordinate c in polygon.Coordinates)
            Assert.True(expectedOutline.Distance(Factory.CreatePoint(c)) <= 1e-5, $"corner {c} off the expected outline: {Show(actual)}, expected {expected}");
        foreach (Coordinate c in expected.Coordinates)
            Assert.True(actualOutline.Distance(Factory.CreatePoint(c)) <= 1e-5, $"expected corner {c} missing: {Show(actual)}, expected {expected}");
    }

    /// <summary>
    /// A simple clockwise polygon within <paramref name="band"/> of the expected region's connected part that holds
    /// the ball, where parts joined only by a strip thinner than twice the band count as apart.
    /// </summary>
    public static void AssertCoversBallPiece(Geometry expected, Vector2 ball, double band, IReadOnlyList<Vector2> actual)
    {
        Assert.True(actual.Count >= 3, $"only {actual.Count} vertices: {Show(actual)}");
        Polygon polygon = ToPolygon(actual);
        Assert.True(polygon.IsValid, $"not a simple polygon: {Show(actual)}");
        Assert.True(PolygonMath.SignedArea([.. actual]) < 0f, $"not clockwise: {Show(actual)}");

        // Mitred joins keep corners square, so shrinking and growing back restores them; round
        // joins would shave them off.
        var square = new BufferParameters { JoinStyle = JoinStyle.Mitre, EndCapStyle = EndCapStyle.Flat };
        // Shrinking by the band breaks the region wherever it is thinner than twice the band. With
        // a band of 0.01, a strip 0.015 wide vanishes and one 0.03 wide survives.
        Geometry shrunk = BufferOp.Buffer(expected, -band, square);
        Point at = Factory.CreatePoint(new Coordinate(ball.X, ball.Y));
        Geometry? piece = null;
        for (int i = 0; i < shrunk.NumGeometries; i++)
        {
            // Contains excludes the boundary, so the ball must be more than the band inside the
            // region; otherwise no piece is found and the assertion below fails.
            if (shrunk.GetGeometryN(i).Contains(at))
                piece = shrunk.GetGeometryN(i);
        }
        Assert.NotNull(piece);
        // Growing the piece can push it past the true outline, so it is trimmed to the expected
        // region.
        Geometry ballPiece = OverlayNGRobust.Overlay(BufferOp.Buffer(piece, band, square), expected, SpatialFunction.Intersection);

        // Allows a strip twice the band wide along the whole outline: a band of 0.01 around an 8
        // by 16 field gives 0.96.
        double slack = 2.0 * band * expected.Boundary.Length;
        // Measured against the whole expected region, so keeping other parts of the ball's side is
        // no error here. The loss below is measured against the ball's piece alone.
        double taken = OverlayNGRobust.Overlay(polygon, expected, SpatialFunction.Difference).Area;
        Assert.True(taken <= slack, $"takes in {taken} of the removed side: {Show(actual)}, expected {expected}");
        double lost = OverlayNGRobust.Overlay(ballPiece, polygon, SpatialFunction.Difference).Area;
        Assert.True(lost <= slack, $"loses {lost} of the ball's side: {Show(actual)}, expected {ballPiece}");
    }

    /// <summary>
    /// The invariant culture writes a decimal point, so commas only separate numbers and points.
    /// </summary>
    public static string Show(IEnumerable<Vector2> points) =>
        string.Join(", ", points.Select(p => FormattableString.Invariant($"({p.X}, {p.Y})")));

    /// <summary>The areal part of an overlay: a cut along a field edge also yields that edge as a line.</summary>
    private static Geometry Overlay(Geometry a, Geometry b, SpatialFunction function)
    {
        Geometry result = OverlayNGRobust.Overlay(a, b, function);
        var polygons = new List<Polygon>();
        for (int i = 0; i < result.NumGeometries; i++)
        {
            // A single geometry also counts as a collection of one, so the loop handles both.
            // Lines and points are dropped here.
            if (result.GetGeometryN(i) is Polygon polygon && !polygon.IsEmpty)
                polygons.Add(polygon);
        }
        // With no polygon left this is an empty multipolygon of area 0, not null.
        return polygons.Count == 1 ? polygons[0] : Factory.CreateMultiPolygon([.. polygons]);
    }
}
