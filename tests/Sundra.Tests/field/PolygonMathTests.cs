/*
 * Checks the polygon geometry in PolygonMath: signed area, strict containment, boundary distance,
 * ray casts, interior points and the test for a clearly simple outline. Many of the fixed cases
 * share one notched field whose results can be worked out by hand. The property tests compare
 * random outlines with a second answer, either NetTopologySuite's or that of the pair-by-pair
 * check. Polygons are open vertex lists with the closing edge implied, so a ring for
 * NetTopologySuite has to repeat its first vertex.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using NetTopologySuite.Geometries;

namespace Sundra.Tests;

public sealed class PolygonMathTests
{
    /// <summary>
    /// An 8 × 16 box with its lower right part, x from 2 to 4 and y below 0, cut away. The vertices
    /// run clockwise with y up, and (2, 0) is the reflex corner.
    /// </summary>
    private static readonly Vector2[] Notched = [new(-4, 8), new(4, 8), new(4, 0), new(2, 0), new(2, -8), new(-4, -8)];

    [Fact]
    public void Signed_area_is_negative_for_clockwise()
    {
        // The upper part is 8 × 8 = 64 and the lower 6 × 8 = 48, so the size is 112 and the
        // winding alone sets the sign.
        Assert.Equal(-112f, PolygonMath.SignedArea(Notched));
        Assert.Equal(112f, PolygonMath.SignedArea([.. Notched.Reverse()]));
    }

    /// <summary>
    /// (3, -1) is within the bounding box but in the notch, so a box test would not do. (3, 0) and
    /// (2, -3) lie on the notch's two edges and (4, 8) is a corner; all three must count as
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(3f, -1f, false)]
    [InlineData(3f, 0f, false)]
    [InlineData(2f, -3f, false)]
    [InlineData(4f, 8f, false)]
    [InlineData(-3.99f, 7.99f, true)]
    [InlineData(-4.01f, 0f, false)]
    public void Contains_strictly_excludes_edges_and_corners(float x, float y, bool expected)
    {
        Assert.Equal(expected, PolygonMath.ContainsStrictly(Notched, new Vector2(x, y)));
    }

    /// <summary>
    /// (-2.8, 6.3) is just outside, since the edge is at x = -4 + (8 - 6.3) × 10 / 16 = -2.94
    /// there. At y = -7 the edge has reached x = 5.375, so x = 5 is inside.
    /// </summary>
    [Theory]
    // The slanted edge runs from (-4, 8) to (6, -8) and crosses y = 0 at x = 1.
    [InlineData(0f, 0f, true)]
    [InlineData(0.9f, 0f, true)]
    [InlineData(1.1f, 0f, false)]
    [InlineData(-2.8f, 6.3f, false)]
    [InlineData(5f, -7f, true)]
    public void Contains_strictly_finds_the_side_of_a_slanted_edge(float x, float y, bool expected)
    {
        Vector2[] triangle = [new(-4, 8), new(6, -8), new(-4, -8)];

        Assert.Equal(expected, PolygonMath.ContainsStrictly(triangle, new Vector2(x, y)));
    }

    [Fact]
    public void A_point_on_a_slanted_edge_is_not_strictly_inside()
    {
        // The edge from (-4, -8) to (6, 8) has the whole triangle to its right.
        Vector2[] triangle = [new(-4, -8), new(6, 8), new(6, -8)];

        // At y = 0 the edge is at x = -4 + 8 × 10 / 16 = 1, so this point lies exactly on it.
        Assert.False(PolygonMath.ContainsStrictly(triangle, new Vector2(1, 0)));
        Assert.True(PolygonMath.ContainsStrictly(triangle, new Vector2(1.1f, 0)));
    }

    [Fact]
    public void Distance_to_boundary_is_to_the_nearest_edge()
    {
        // The nearest boundary point is the reflex corner (2, 0), an end of its edges and not a
        // point within one.
        Assert.Equal(2f, PolygonMath.DistanceToBoundary(Notched, new Vector2(0, 0)), 5);
        Assert.Equal(1f, PolygonMath.DistanceToBoundary(Notched, new Vector2(3, 1)), 5);
    }

    /// <summary>
    /// The first ray runs along y = 0, the line that also holds the notch's horizontal edge, and
    /// must stop at that edge's near end (2, 0), not at (4, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 2f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 8f)]
    [InlineData(3f, 4f, 0f, -1f, 3f, 0f)]
    [InlineData(0f, -2f, 1f, 0f, 2f, -2f)]
    [InlineData(0f, -2f, -1f, 0f, -4f, -2f)]
    public void Ray_cast_finds_the_first_boundary_point(float ox, float oy, float dx, float dy, float hx, float hy)
    {
        Assert.True(PolygonMath.RayCast(Notched, new Vector2(ox, oy), new Vector2(dx, dy), out Vector2 hit));
        Assert.Equal(new Vector2(hx, hy), hit);
    }

    [Fact]
    public void Ray_cast_that_points_away_from_the_field_misses()
    {
        // The line y = 0 does meet the field, but only behind the origin, so a hit has to lie
        // forward along the ray.
        Assert.False(PolygonMath.RayCast(Notched, new Vector2(10, 0), new Vector2(1, 0), out _));
    }

    [Fact]
    public void Ray_on_a_cut_line_keeps_the_origin_coordinate_exactly()
    {
        Vector2[] field = [new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, -6f), new(-4.5f, -6f)];
        var origin = new Vector2(0.1234567f, -1.7654321f);

        Assert.True(PolygonMath.RayCast(field, origin, new Vector2(0, 1), out Vector2 up));
        Assert.True(PolygonMath.RayCast(field, origin, new Vector2(-1, 0), out Vector2 left));

        // Compared without a tolerance: a coordinate that came back different in its last bit
        // would fail.
        Assert.Equal(new Vector2(origin.X, 6f), up);
        Assert.Equal(new Vector2(-4.5f, origin.Y), left);
    }

    [Fact]
    public void Interior_point_of_an_L_shape_is_deep_inside()
    {
        Vector2[] l = [new(5, 5), new(5, -5), new(-5, -5), new(-5, 2.5f), new(2.5f, 2.5f), new(2.5f, 5)];

        // The box centre (0, 0) is only 2.5 from the y = 2.5 edge, so it does not satisfy a radius
        // of 3. The 10 × 7.5 lower part leaves room for up to 3.75, so a better point exists.
        Assert.True(PolygonMath.FindInteriorPoint(l, 3f, out Vector2 p));

        Assert.True(PolygonMath.ContainsStrictly(l, p));
        Assert.True(PolygonMath.DistanceToBoundary(l, p) >= 3f);
    }

    [Fact]
    public void Interior_point_of_a_thin_strip_is_its_best_point_when_the_radius_does_not_fit()
    {
        Vector2[] strip = [new(0, 0.2f), new(10, 0.2f), new(10, 0), new(0, 0)];

        // The strip is 0.2 high, so no point is further than 0.1 from the boundary. The method
        // returns false for a radius of 0.5 yet still sets p to a point close to that best
        // clearance.
        Assert.False(PolygonMath.FindInteriorPoint(strip, 0.5f, out Vector2 p));

        Assert.True(PolygonMath.ContainsStrictly(strip, p));
        Assert.True(PolygonMath.DistanceToBoundary(strip, p) > 0.09f);
    }

    [Fact]
    public void Interior_point_of_a_degenerate_polygon_is_not_found()
    {
        // Three points on one line enclose no area, so there is no interior point at any radius.
        Assert.False(PolygonMath.FindInteriorPoint([new(0, 0), new(1, 1), new(2, 2)], 0.1f, out _));
    }

    /// <summary>
    /// The limit itself is excluded: 0.000009 apart is the same vector, 0.00001 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.000009f, true)]
    [InlineData(0f, 0f, 0.00001f, 0f, false)]
    [InlineData(1000f, 1000f, 1000f, 1000f, true)]
    public void Same_vector_means_closer_than_a_hundred_thousandth(float ax, float ay, float bx, float by, bool expected)
    {
        Assert.Equal(expected, PolygonMath.SameVector(new Vector2(ax, ay), new Vector2(bx, by)));
    }

    /// <summary>
    /// Outlines are flat x, y pairs. A vertex where the outline runs straight on is allowed, while
    /// one where it doubles back overlaps the previous edge and is refused. A corner at (0, 2)
    /// touches the top edge and fails, but the next float below 2 passes.
    /// </summary>
    public static TheoryData<string, float[], bool> SimpleCases => new()
    {
        { "notched field", [-4, 8, 4, 8, 4, 0, 2, 0, 2, -8, -4, -8], true },
        { "a vertex in the middle of an edge", [-1, 1, 0, 1, 1, 1, 1, -1, -1, -1], true },
        { "bow tie", [-1, 1, 1, -1, 1, 1, -1, -1], false },
        { "edge folding back on its neighbour", [-1, 1, 1, 1, 0.5f, 1, 1, -1, -1, -1], false },
        { "repeated vertex", [-1, 1, 1, 1, 1, 1, 1, -1, -1, -1], false },
        { "corner touching an edge", [-2, 2, 2, 2, 2, -2, 0, -2, 0, 2, -2, -2], false },
        { "corner one float below an edge", [-2, 2, 2, 2, 2, -2, 0.1f, -2, 0, 1.9999999f, -0.1f, -2, -2, -2], true },
        { "two points", [0, 0, 1, 1], false },
    };

    [Theory]
    [MemberData(nameof(SimpleCases))]
    public void Clearly_simple_is_strict(string name, float[] xy, bool expected)
    {
        Assert.True(expected == PolygonMath.IsClearlySimple(CutScenario.V(xy)), name);
    }

    /// <summary>
    /// The rule runs one way only: an accepted outline must be valid, while a refused one proves
    /// nothing and passes.
    /// </summary>
    [Property(MaxTest = 500)]
    public Property A_clearly_simple_polygon_is_a_valid_one()
    {
        // Small grids make touching and collinear edges common.
        Gen<Vector2[]> polygons =
            from n in Gen.Choose(3, 8)
            from coords in Gen.Choose(-3, 3).ArrayOf(2 * n)
            select CutScenario.V([.. coords.Select(c => (float)c)]);
        return Prop.ForAll(polygons.ToArbitrary(), p =>
        {
            if (!PolygonMath.IsClearlySimple(p))
                return true;
            var ring = p.Select(v => new Coordinate(v.X, v.Y)).Append(new Coordinate(p[0].X, p[0].Y)).ToArray();
            return new GeometryFactory().CreatePolygon(ring).IsValid;
        });
    }
    /// <summary>
    /// Points span -4 to 4 in halves, one unit beyond the polygon's grid on each side.
    /// NetTopologySuite's Contains is false for a point on the boundary, which makes it comparable
    /// with the strict test.
    /// </summary>
    [Property(MaxTest = 500)]
    public Property Contains_strictly_is_the_overlay_s_interior()
    {
        // Half-unit grids put points on edges along their row and on edges that cross it; some points are vertices.
        Gen<(Vector2[] Polygon, Vector2[] Points)> cases =
            from n in Gen.Choose(3, 8)
            from coords in Gen.Choose(-3, 3).ArrayOf(2 * n)
            from points in Gen.Choose(-8, 8).Two().ArrayOf(12)
            from corners in Gen.Choose(0, n - 1).ArrayOf(4)
            let polygon = CutScenario.V([.. coords.Select(c => (float)c)])
            select (polygon, points.Select(q => new Vector2(q.Item1 / 2f, q.Item2 / 2f)).Concat(corners.Select(k => polygon[k])).ToArray());
        return Prop.ForAll(cases.ToArbitrary(), c =>
        {
            if (!PolygonMath.IsClearlySimple(c.Polygon))
                return true;
            var ring = c.Polygon.Select(v => new Coordinate(v.X, v.Y)).Append(new Coordinate(c.Polygon[0].X, c.Polygon[0].Y)).ToArray();
            var factory = new GeometryFactory();
            Polygon polygon = factory.CreatePolygon(ring);
            return c.Points.All(q => PolygonMath.ContainsStrictly(c.Polygon, q) == polygon.Contains(factory.CreatePoint(new Coordinate(q.X, q.Y))));
        });
    }

    /// <summary>
    /// The two methods must agree on touching outlines as well as on simple ones, so no expected
    /// answer is needed, only equality.
    /// </summary>
    [Property(MaxTest = 400)]
    public Property The_edge_sweep_answers_as_trying_every_pair_does()
    {
        // Random walks on a small grid touch and overlap often; a few get a nudge a hair under the test's slack.
        Gen<Vector2[]> polygons =
            from n in Gen.Choose(3, 160)
            from steps in Gen.Choose(-2, 2).ArrayOf(2 * n)
            from nudged in Gen.Choose(0, 3)
            select Walk(steps, nudged);
        return Prop.ForAll(polygons.ToArbitrary(), p => PolygonMath.NoEdgesMeetBySweep(p) == PolygonMath.NoEdgesMeet(p));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(63)]
    [InlineData(255)]
    public void A_large_comb_is_clearly_simple_and_one_touching_tooth_is_not(int teeth)
    {
        Vector2[] comb = Sundra.Benchmarks.Shapes.Comb(teeth);
        Assert.True(PolygonMath.IsClearlySimple(comb));

        // One tooth's tip bent over onto its neighbour's.
        comb[4] = new Vector2(comb[7].X, comb[4].Y);
        // Only one vertex's x changed, so a single contact has to be found among all the comb's
        // edges.
        Assert.False(PolygonMath.IsClearlySimple(comb));
    }

    /// <summary>
    /// Takes the steps as x, y pairs and sums them, the first point being the first step: [1, 0, 0,
    /// 2] gives (1, 0) and (1, 2). A (0, 0) step repeats a vertex.
    /// </summary>
    private static Vector2[] Walk(int[] steps, int nudged)
    {
        var points = new Vector2[steps.Length / 2];
        var at = Vector2.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            at += new Vector2(steps[2 * i], steps[2 * i + 1]);
            points[i] = at;
        }
        // Picks vertices 0, 7 and 14, wrapped round the length, so a walk of 7 points has vertex 0
        // nudged each time. The length check keeps an empty walk from a remainder by zero.
        for (int k = 0; k < nudged && points.Length > 0; k++)
            points[(k * 7) % points.Length] += new Vector2(9e-7f, -9e-7f);
        return points;
    }
}
