/*
 * Checks the cut code against regions that Oracle or the overlay clip works out for the same cut,
 * mostly over random sequences of cuts. CutPlans generates plans made of fractions and picks;
 * PlayCuts turns each step into an origin and a ball through TryPlace, hands them to the
 * property's callback, and uses the polygon that comes back as the field of the next step. Later
 * cuts therefore meet shapes that earlier cuts produced. The callbacks ask CutCheck.CanCutFrom
 * before they build a CutInput with CutScenario.Prepare and make the cut. Two further tests cut
 * comb fields from fixed or directly generated origins, without a plan.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Sundra.Tests;

public sealed class CutProperties
{
    /// <summary>One cut of a random game, in numbers that only take meaning against the field of the moment.</summary>
    public sealed record CutStep(int Direction, int OriginX, int OriginY, int SnapX, int SnapY, float NudgeX, float NudgeY, int[] Points)
    {
        /// <summary>
        /// Written by hand because the ToString a record gets by default would show Points as an
        /// array type name, not its numbers. The invariant culture keeps the decimal point the same
        /// on every machine.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"(d {Direction}, o {OriginX}/{OriginY}, snap {SnapX}/{SnapY}, nudge {NudgeX}/{NudgeY}, points [{string.Join(' ', Points)}])");
    }

    public sealed record CutPlan(bool LShaped, CutStep[] Steps)
    {
        public override string ToString()
        {
            var text = new StringBuilder(LShaped ? "L-shape" : "rectangle");
            foreach (CutStep step in Steps)
                text.Append(' ').Append(step);
            return text.ToString();
        }
    }

    public static class CutPlans
    {
        /// <summary>
        /// Denominator of the fractions: with Resolution 100000, a fraction of 25000 means a
        /// quarter of the way across the field's bounding box. Lerp divides by it, so generator and
        /// placement must share this constant.
        /// </summary>
        public const int Resolution = 100000;

        /// <summary>
        /// FsCheck finds this method by its return type through the Arbitrary setting of the
        /// property attributes, so it has to stay public and static.
        /// </summary>
        public static Arbitrary<CutPlan> Plan()
        {
            // Leaves out 0 and Resolution, which would put a point on the edge of the bounding
            // box.
            Gen<int> fraction = Gen.Choose(1, Resolution - 1);
            // Half the draws are -1, which TryPlace reads as no snapping on that axis. The others
            // are a pick that Coordinate wraps to the number of coordinates the field has by then.
            Gen<int> snap = Gen.Frequency((1, Gen.Constant(-1)), (1, Gen.Choose(0, 1000)));
            // Off a vertex coordinate by nothing, by less than the snap distance, or by a little more.
            Gen<float> nudge = Gen.Frequency((1, Gen.Constant(0f)),
                (3, Gen.Elements(-1.9e-5f, -1.1e-5f, -9e-6f, -4e-6f, -1e-6f, 1e-6f, 4e-6f, 9e-6f, 1.1e-5f, 1.9e-5f)));
            // The twelve points are six spare pairs, used by TryPlace first as further origins and
            // then as ball positions.
            Gen<CutStep> step =
                from direction in Gen.Choose(0, 5)
                from ox in fraction
                from oy in fraction
                from sx in snap
                from sy in snap
                from nx in nudge
                from ny in nudge
                from points in fraction.ArrayOf(12)
                select new CutStep(direction, ox, oy, sx, sy, nx, ny, points);
            Gen<CutPlan> plan =
                from lShaped in Gen.Elements(false, true)
                from count in Gen.Choose(1, 10)
                from steps in step.ArrayOf(count)
                select new CutPlan(lShaped, steps);
            // An Arbitrary built from a generator alone has no shrinker, so a failing plan is
            // reported at its full length.
            return Arb.From(plan);
        }
    }

    private static readonly bool[] InsideThenOutside = [true, false];
    /// <summary>
    /// Has two distinct X and two distinct Y values, so Coordinate finds nothing between them and a
    /// first cut here falls back to the random position.
    /// </summary>
    private static readonly Vector2[] Rectangle = CutScenario.V(-4.5f, 6, 4.5f, 6, 4.5f, -6, -4.5f, -6);
    /// <summary>
    /// The upper left corner is missing, with the inner corner at (2.5, 2.5). That gives snapping
    /// an inner coordinate on both axes from the first cut on.
    /// </summary>
    private static readonly Vector2[] LShape = CutScenario.V(5, 5, 5, -5, -5, -5, -5, 2.5f, 2.5f, 2.5f, 2.5f, 5);

    // Wider than the snap distance, so a cut moved by the snap still lies within it.
    private const float SnapBand = 2e-5f;

    [Property(Arbitrary = [typeof(CutPlans)], MaxTest = 300)]
    public void Every_cut_leaves_exactly_the_old_field_on_the_ball_side(CutPlan plan)
    {
        PlayCuts(plan, (field, origin, direction, ball) =>
        {
            // A refusal is checked too: returning the field unchanged lets the plan go on with its
            // next step.
            if (!CutCheck.CanCutFrom(field, origin))
            {
                // Refused only where the cut cannot be told apart from the outline.
                double distance = Oracle.ToPolygon(field).Boundary.Distance(new NetTopologySuite.Geometries.Point(origin.X, origin.Y));
                Assert.True(distance <= 1.01 * CutCheck.OriginClearance, $"refused {origin}, {distance} from {Oracle.Show(field)}");
                return field;
            }
            CutInput cut = CutScenario.Prepare(field, origin, direction, ball);
            CutGeometry.TryGetLineDirections(direction, out Vector2 one, out Vector2 two);
            // Prepare ignores the result of its ray casts, so a miss on either line would
            // otherwise go unnoticed here.
            Assert.True(PolygonMath.RayCast(field, origin, one, out _));
            Assert.True(PolygonMath.RayCast(field, origin, two, out _));

            var expected = Oracle.BallSide(field, origin, direction, ball);
            Vector2[]? installed = Cut.Make(cut).Polygon;

            Assert.NotNull(installed);
            // The exact comparison holds just for cuts on a vertex coordinate or clear of it;
            // nudged ones in between get the SnapBand tolerance.
            if (ClearOrOn(field, origin))
            {
                Oracle.AssertCovers(expected, installed);
            }
            else
            {
                // A cut a hair beside a vertex's coordinate runs through it: the region may differ by that hair,
                // and pieces the hair alone joined are not the ball's.
                Oracle.AssertCoversBallPiece(expected, ball, SnapBand, installed);
            }
            Assert.True(PolygonMath.ContainsStrictly(installed, ball), $"ball {ball} outside {Oracle.Show(installed)}");
            // Absolute values make the check independent of winding. The factor leaves room for
            // float rounding of one part in a million.
            Assert.True(MathF.Abs(PolygonMath.SignedArea(installed)) <= MathF.Abs(PolygonMath.SignedArea(field)) * (1f + 1e-6f));
            AssertRectilinearWithoutRepeats(installed);
            return installed;
        });
    }

    [Property(Arbitrary = [typeof(CutPlans)], MaxTest = 300)]
    public void The_region_worked_out_without_the_overlay_is_the_overlay_region(CutPlan plan)
    {
        PlayCuts(plan, (field, origin, direction, ball) =>
        {
            if (!CutCheck.CanCutFrom(field, origin))
                return field;
            foreach (bool inside in InsideThenOutside)
            {
                var outline = new List<Vector2>();
                // When no plain region can be worked out for this side there is nothing to
                // compare, and the other side is still tried.
                if (!CutCheck.TryPlainRegion(field, origin, direction, inside, outline, out double area))
                    continue;
                Vector2[] overlay = CutCheck.ClippedRegion(field, origin, direction, inside, ball);
                Vector2[] plain = [.. outline];
                // The tolerance is relative, for example 0.01 for an area of 100.
                Assert.Equal(Math.Abs(PolygonMath.SignedArea(overlay)), area, 1e-4 * area);
                // Vertices are checked in both directions: with one direction alone, a corner that
                // just one of the outlines has could be missed.
                foreach (Vector2 v in plain)
                    Assert.True(PolygonMath.DistanceToBoundary(overlay, v) <= 1e-4f, $"{v} off {Oracle.Show(overlay)}");
                foreach (Vector2 v in overlay)
                    Assert.True(PolygonMath.DistanceToBoundary(plain, v) <= 1e-4f, $"{v} off {Oracle.Show(plain)}");
            }
            // The cut is made to get the field for the next step. A null polygon ends the plan
            // here without failing; the first property is the one that asserts it is not null.
            return Cut.Make(CutScenario.Prepare(field, origin, direction, ball)).Polygon;
        });
    }

    [Property(Arbitrary = [typeof(CutPlans)], MaxTest = 300)]
    public void A_straight_cut_through_vertices_worked_out_without_the_overlay_is_the_overlay_region_vertex_for_vertex(CutPlan plan)
    {
        PlayCuts(plan, (field, origin, direction, ball) =>
        {
            if (!CutCheck.CanCutFrom(field, origin))
                return field;
            bool vertical = direction == CoordinateDirection.North_South;
            if (vertical || direction == CoordinateDirection.East_West)
            {
                // A vertical line has a fixed X and a horizontal one a fixed Y, so just that
                // coordinate decides whether a vertex lies on the line.
                float line = vertical ? origin.X : origin.Y;
                bool throughVertex = field.Any(v => MathF.Abs((vertical ? v.X : v.Y) - line) < CutCheck.VertexTolerance);
                foreach (bool inside in InsideThenOutside)
                {
                    Vector2[]? plain = CutCheck.PlainClippedRegion(field, origin, direction, inside);
                    // Compares the printed outlines, which is stricter than comparing areas. Steps
                    // with other directions, or with no vertex on the line, assert nothing but
                    // still change the field.
                    if (throughVertex && plain is not null)
                        Assert.Equal(Oracle.Show(CutCheck.ClippedRegion(field, origin, direction, inside, ball)), Oracle.Show(plain));
                }
            }
            return Cut.Make(CutScenario.Prepare(field, origin, direction, ball)).Polygon;
        });
    }

    [Theory]
    [InlineData(0, 2, CoordinateDirection.North_South)]
    [InlineData(15, 32, CoordinateDirection.North_South)]
    [InlineData(15, 33, CoordinateDirection.North_South)]
    [InlineData(15, 34, CoordinateDirection.North_South)]
    [InlineData(16, 34, CoordinateDirection.North_South)]
    [InlineData(16, 35, CoordinateDirection.North_South)]
    [InlineData(63, 130, CoordinateDirection.North_South)]
    [InlineData(15, 20, CoordinateDirection.East_West)]
    [InlineData(15, 21, CoordinateDirection.East_West)]
    [InlineData(0, 0, CoordinateDirection.East_West)]
    public void A_straight_cut_along_a_comb_s_edges_is_the_overlay_region_vertex_for_vertex(int teeth, int vertex, CoordinateDirection direction)
    {
        // Zero teeth selects the plain rectangle. Its rows put the line on the outline itself:
        // vertex 2 is (4.5, -6), so the vertical cut starts at (4.5, -1.3), on the right edge.
        Vector2[] field = teeth == 0 ? Rectangle : Sundra.Benchmarks.Shapes.Comb(teeth);
        Vector2 v = field[vertex];
        // Below the notches for a vertical cut; between the notches' bottom and top for a horizontal one.
        var origin = direction == CoordinateDirection.North_South ? new Vector2(v.X, -1.3f) : new Vector2(0.013f, v.Y);
        foreach (bool inside in InsideThenOutside)
        {
            // The plain region takes no ball, so the same outline has to match the overlay for
            // each of these positions.
            foreach (Vector2 ball in new[] { new Vector2(-4.3f, -4.8f), new Vector2(4.3f, -4.8f), new Vector2(-4.3f, 5.8f) })
            {
                Vector2[] overlay = CutCheck.ClippedRegion(field, origin, direction, inside, ball);
                Vector2[]? plain = CutCheck.PlainClippedRegion(field, origin, direction, inside);
                if (plain is not null)
                    Assert.Equal(Oracle.Show(overlay), Oracle.Show(plain));
            }
        }
        // Comes after the comparisons on purpose: the regions are compared even for origins from
        // which no cut can be made.
        if (!CutCheck.CanCutFrom(field, origin))
            return;
        CutResult cut = Cut.Make(CutScenario.Prepare(field, origin, direction, new Vector2(-4.3f, -4.8f)));
        Assert.NotNull(cut.Polygon);
        Oracle.AssertCovers(Oracle.BallSide(field, origin, direction, new Vector2(-4.3f, -4.8f)), cut.Polygon);
    }

    [Property(MaxTest = 30)]
    public Property A_cut_of_a_field_of_a_thousand_vertices_leaves_the_old_field_on_the_ball_side()
    {
        // Straight cuts below the notches: each splits the comb along its whole line, so the ball's side is a half-plane's.
        Gen<(int Teeth, int Direction, float X, float Y)> cuts =
            from teeth in Gen.Elements(15, 63, 255)
            from direction in Gen.Elements((int)CoordinateDirection.North_South, (int)CoordinateDirection.East_West)
            from x in Gen.Choose(-4400, 4400)
            from y in Gen.Choose(-4900, 2900)
            select (teeth, direction, x / 1000f, y / 1000f);
        // The body passes by returning without an exception, so the early return counts as a
        // passed case.
        return Prop.ForAll(cuts.ToArbitrary(), c =>
        {
            Vector2[] field = Sundra.Benchmarks.Shapes.Comb(c.Teeth);
            var origin = new Vector2(c.X, c.Y);
            var direction = (CoordinateDirection)c.Direction;
            // The generated ranges reach beyond this point on both axes (-4.4 against -4.3, -4.9
            // against -4.8), so the ball can end up on either side of a cut.
            var ball = new Vector2(-4.3f, -4.8f);
            if (!CutCheck.CanCutFrom(field, origin) || !CutGeometry.IsDirection(direction))
                return;
            CutResult result = Cut.Make(CutScenario.Prepare(field, origin, direction, ball));
            Assert.NotNull(result.Polygon);
            Oracle.AssertCovers(Oracle.BallSide(field, origin, direction, ball), result.Polygon);
            AssertRectilinearWithoutRepeats(result.Polygon);
        });
    }

    /// <summary>
    /// Plays the plan's cuts from its start field: each cut that can be placed is handed to <paramref name="cut"/>,
    /// which makes it; the field it returns (grown back when small) is the next one, none ends the plan.
    /// </summary>
    private static void PlayCuts(CutPlan plan, Func<Vector2[], Vector2, CoordinateDirection, Vector2, Vector2[]?> cut)
    {
        Vector2[] start = plan.LShaped ? LShape : Rectangle;
        Vector2[] field = start;
        foreach (CutStep step in plan.Steps)
        {
            // A step that finds no origin or ball in the current field is skipped; the plan goes
            // on with the same field.
            if (!TryPlace(field, step, out Vector2 origin, out Vector2 ball))
                continue;
            Vector2[]? installed = cut(field, origin, (CoordinateDirection)step.Direction, ball);
            if (installed is null)
                return;
            // Without growing back, repeated cuts would shrink the field until the fixed
            // tolerances and the ball's 1e-3 margin were no longer small beside it.
            field = Bounds(installed).Diagonal < 6f ? Rescale(installed, start) : installed;
        }
    }

    /// <summary>
    /// Finds an origin strictly inside the field, then a ball strictly inside and off both axis
    /// lines through the origin. The out values are meaningful only when it returns true.
    /// </summary>
    private static bool TryPlace(Vector2[] field, CutStep step, out Vector2 origin, out Vector2 ball)
    {
        (Vector2 min, Vector2 max, _) = Bounds(field);
        origin = default;
        ball = default;
        bool placed = false;
        // Starting at -2 makes the first try use OriginX and OriginY; the spare pairs follow at 0,
        // 2 and so on up to 10, giving seven tries at most.
        for (int i = -2; i + 1 < step.Points.Length && !placed; i += 2)
        {
            int fx = i < 0 ? step.OriginX : step.Points[i];
            int fy = i < 0 ? step.OriginY : step.Points[i + 1];
            // Origins on the coordinates of field vertices put the cut lines through vertices and along edges.
            float ox = Lerp(min.X, max.X, fx);
            float oy = Lerp(min.Y, max.Y, fy);
            // Snapping is applied again on each try, so a retry moves an axis only where it is
            // unsnapped or Coordinate falls back. The nudge is added in the fallback case too.
            ox = step.SnapX >= 0 ? Coordinate(field, step.SnapX, x: true, ox) + step.NudgeX : ox;
            oy = step.SnapY >= 0 ? Coordinate(field, step.SnapY, x: false, oy) + step.NudgeY : oy;
            origin = new Vector2(ox, oy);
            placed = PolygonMath.ContainsStrictly(field, origin);
        }
        if (!placed)
            return false;
        for (int i = 0; i + 1 < step.Points.Length; i += 2)
        {
            // The pair is read in swapped order, Y first, so that a pair already used for the
            // origin gives a different point for the ball.
            var candidate = new Vector2(Lerp(min.X, max.X, step.Points[i + 1]), Lerp(min.Y, max.Y, step.Points[i]));
            if (PolygonMath.ContainsStrictly(field, candidate)
                && MathF.Abs(candidate.X - origin.X) > 1e-3f && MathF.Abs(candidate.Y - origin.Y) > 1e-3f)
            {
                ball = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>A vertex coordinate strictly between the field's extremes, or the fallback when there is none.</summary>
    private static float Coordinate(Vector2[] field, int pick, bool x, float fallback)
    {
        float[] values = [.. field.Select(v => x ? v.X : v.Y).Distinct().Order()];
        // With the sorted values -5, 2.5 and 5 every pick gives index 1, which is 2.5. Two values
        // or fewer leave nothing between the extremes and would make the divisor zero or negative.
        return values.Length > 2 ? values[1 + pick % (values.Length - 2)] : fallback;
    }

    /// <summary>
    /// On a vertex coordinate or clearly off it: a cut closer to an edge than two points can be told
    /// apart runs along that edge instead, which an exact clip does not do.
    /// </summary>
    private static bool ClearOrOn(Vector2[] field, Vector2 origin)
    {
        foreach (Vector2 v in field)
        {
            float dx = MathF.Abs(v.X - origin.X);
            float dy = MathF.Abs(v.Y - origin.Y);
            // An exact hit has a difference of 0 and passes, which is why the lower bound is
            // strict.
            if ((dx > 0f && dx < SnapBand) || (dy > 0f && dy < SnapBand))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The difference is a float, so nothing is truncated: from -4.5 to 4.5, fraction 25000 gives
    /// -4.5 + 2.25 = -2.25.
    /// </summary>
    private static float Lerp(float a, float b, int fraction) => a + (b - a) * fraction / CutPlans.Resolution;

    /// <summary>
    /// Needs at least one vertex, since the first one seeds both corners.
    /// </summary>
    private static (Vector2 Min, Vector2 Max, float Diagonal) Bounds(Vector2[] field)
    {
        Vector2 min = field[0];
        Vector2 max = field[0];
        foreach (Vector2 v in field)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return (min, max, Vector2.Distance(min, max));
    }

    /// <summary>Grows a small field back to the starting box, as the game does when a field gets small.</summary>
    private static Vector2[] Rescale(Vector2[] field, Vector2[] start)
    {
        (Vector2 min, Vector2 max, _) = Bounds(field);
        (Vector2 min0, Vector2 max0, _) = Bounds(start);
        // Each axis has its own factor, so proportions may change. A field from (0, 0) to (2, 4)
        // grown to the box from -5 to 5 gets (5, 2.5), and its point (1, 1) lands on (0, -2.5).
        // The field must have an extent on both axes.
        Vector2 scale = (max0 - min0) / (max - min);
        // Equal coordinates go through the same arithmetic and stay equal, so edges remain exactly
        // parallel to the axes.
        return [.. field.Select(v => min0 + (v - min) * scale)];
    }

    private static void AssertRectilinearWithoutRepeats(Vector2[] polygon)
    {
        // Starts with the closing edge: for four vertices the pairs are 3-0, 0-1, 1-2 and 2-3.
        for (int i = polygon.Length - 1, j = 0; j < polygon.Length; i = j++)
        {
            Assert.False(PolygonMath.SameVector(polygon[i], polygon[j]), $"repeated vertex in {Oracle.Show(polygon)}");
            // Exact float equality is intended: an edge that is off by a single rounding step
            // counts as slanted.
            Assert.True(polygon[i].X == polygon[j].X || polygon[i].Y == polygon[j].Y, $"slanted edge in {Oracle.Show(polygon)}");
        }
    }
}
