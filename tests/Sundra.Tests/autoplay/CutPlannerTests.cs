/*
 * Checks the cut planner by reckoning its answers a second way: ball positions by folding a
 * straight flight back into the box, clearances by measuring sample after sample, and its faster
 * routines against plain ones, often to the bit. The planner holds state: PredictPath stores the
 * ball's path, and Clearance and TryPlan then judge lines against it, so tests of those call
 * PredictPath first. The helpers at the end are the independent model and share no code with the
 * planner. Properties run the same comparisons over random fields, balls and keys.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Sundra.Tests;

public sealed class CutPlannerTests
{
    /// <summary>
    /// Nine wide and eleven high, clockwise from the top left. Many expected values below are
    /// worked out from these walls (6 - y, x + 4.5, an area of 99), so they must change together
    /// with it.
    /// </summary>
    private static readonly Vector2[] Box = CutScenario.V(-4.5f, 6f, 4.5f, 6f, 4.5f, -5f, -4.5f, -5f);
    /// <summary>
    /// The view is larger than Box on all sides, so with it the screen rules out no origin inside
    /// the field.
    /// </summary>
    private static readonly Vector2 ViewMin = new(-5f, -8.9f);
    private static readonly Vector2 ViewMax = new(5f, 8.9f);
    /// <summary>
    /// Jitter in the middle of a grid cell, as a share of the cell on each axis.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private const float Radius = 0.15f;

    [Fact]
    public void The_predicted_path_bounces_inside_the_field_at_the_ball_speed()
    {
        var planner = new CutPlanner();

        ReadOnlySpan<Vector2> path = planner.PredictPath(Box, new Vector2(0f, 0.5f), new Vector2(3f, 4f), Radius, skipSeconds: 0.5f, seconds: 6f);

        // One sample at the skip itself and one for each step, with the last step rounded up so
        // that the path covers all 6 seconds.
        Assert.Equal(1 + (int)MathF.Ceiling(6f / CutPlanner.SampleStep), path.Length);
        // Half a second at 5 units/s up and to the right, before any wall.
        Assert.Equal(1.5f, path[0].X, 4);
        Assert.Equal(2.5f, path[0].Y, 4);
        for (int i = 0; i < path.Length; i++)
        {
            // It is the ball's centre that is predicted, so it turns back a radius short of each
            // wall; the 1e-3 is room for rounding.
            Assert.InRange(path[i].X, -4.5f + Radius - 1e-3f, 4.5f - Radius + 1e-3f);
            Assert.InRange(path[i].Y, -5f + Radius - 1e-3f, 6f - Radius + 1e-3f);
            // Only an upper limit holds: a step across a bounce is cut short, as its ends lie on
            // either side of the turn.
            if (i > 0)
                Assert.InRange(Vector2.Distance(path[i - 1], path[i]), 0f, 5f * CutPlanner.SampleStep + 1e-3f);
        }
        // Skip and duration add up to 6.5 s of flight. At 5 units/s the tolerance of 0.01 forgives
        // a timing difference of 2 ms.
        Assert.Equal(BoxBallAt(new Vector2(0f, 0.5f), new Vector2(3f, 4f), 6.5f), path[^1], new Vector2Tolerance(1e-2f));
    }

    [Fact]
    public void A_line_that_grows_where_the_ball_has_already_gone_is_clear_and_one_it_runs_into_is_not()
    {
        // The ball runs straight up the middle at 5 units/s from y = −4; the lines grow at an even pace.
        var planner = new CutPlanner();
        // The path has to last beyond 1.4 s, when the ball gets from y = -4 to y = 3; after 1.5 s
        // it ends at y = 3.5. The ball is past y = -3.5 after 0.1 s, while that line must first
        // grow 4.4 of its 8.9 units to reach x = 0.
        planner.PredictPath(Box, new Vector2(0f, -4f), new Vector2(0f, 5f), Radius, 0f, 1.5f);

        // A line along y = −3.5 reaches x = 0 only well after the ball has passed it.
        float behind = planner.Clearance(new Vector2(4.4f, -3.5f), -Vector2.UnitX, 8.9f, Vector2.UnitX, 0.1f, float.NegativeInfinity);
        // One along y = 3 is there long before the ball arrives.
        float ahead = planner.Clearance(new Vector2(3.5f, 3f), -Vector2.UnitX, 8f, Vector2.UnitX, 1f, float.NegativeInfinity);

        Assert.True(behind > planner.SafetyMargin, $"behind {behind}");
        // Clearance is what is left of the gap once the ball's and the line's own sizes are taken
        // off, so a negative value means contact.
        Assert.True(ahead < 0f, $"ahead {ahead}");
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1.5f)]
    [InlineData(4.3f)]
    [InlineData(8.5f)]
    public void The_clearance_is_the_narrowest_gap_at_any_sample_of_the_path(float seconds)
    {
        // A ball bouncing about the box, and lines along both axes all over it: each line's narrowest gap comes at
        // another sample, the last ones of a long path too.
        var planner = new CutPlanner();
        var velocity = new Vector2(2.3f, 4.4f);
        ReadOnlySpan<Vector2> path = planner.PredictPath(Box, new Vector2(-1f, -2f), velocity, Radius, 0.1f, seconds);
        // Between two samples the ball is at most half a step's travel from the nearer one, so
        // that much is taken off along with the radius and half the line's width. The speed here
        // is about 4.96, which makes it 2.48 times SampleStep.
        float touch = Radius + planner.LineHalfWidth + 0.5f * velocity.Length() * CutPlanner.SampleStep;

        for (float x = -4f; x <= 4f; x += 0.7f)
        {
            for (float y = -4.5f; y <= 5.5f; y += 0.9f)
            {
                var origin = new Vector2(x, y);
                float expected = float.PositiveInfinity;
                for (int i = 0; i < path.Length; i++)
                {
                    // Sample i lies i steps after the lines start to grow; the 0.1 s skip moves
                    // only the ball. Without an easing the growth is even, and the clamp keeps a
                    // line at full length once GrowthSeconds have passed.
                    float share = Math.Clamp(i * CutPlanner.SampleStep / planner.GrowthSeconds, 0f, 1f);
                    // The head starts HeadOffset from the origin, not at it, and is at the wall
                    // when the share reaches 1: halfway through it has covered half of what lies
                    // between.
                    float up = planner.HeadOffset + (6f - y - planner.HeadOffset) * share;
                    float left = planner.HeadOffset + (x + 4.5f - planner.HeadOffset) * share;
                    expected = MathF.Min(expected, MathF.Min(
                        PointSegmentDistance(path[i], origin, origin + new Vector2(0f, up)),
                        PointSegmentDistance(path[i], origin, origin - new Vector2(left, 0f))) - touch);
                }

                // The lengths passed are the distances to the top and left walls, the same full
                // lengths that the loop above grows towards.
                Assert.Equal(expected, planner.Clearance(origin, Vector2.UnitY, 6f - y, -Vector2.UnitX, x + 4.5f, float.NegativeInfinity), 4);
            }
        }
    }

    [Theory]
    [InlineData(-3f, 0f, 0f, 5f)]
    [InlineData(2f, -1f, -4f, 3f)]
    [InlineData(0.5f, 4f, 3.5f, -3.5f)]
    public void A_careful_plan_never_lets_a_growing_line_touch_the_ball(float x, float y, float vx, float vy)
    {
        // The shipped growth: a quadratic ease-out.
        var planner = new CutPlanner
        {
            Easing = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f)),
            CarefulLooks = int.MaxValue,
        };
        var start = new Vector2(x, y);
        var velocity = new Vector2(vx, vy);
        const float Skip = 0.15f;
        // The lines start to grow Skip seconds after the ball's given position, so the replay
        // below must add the same Skip. The path runs 0.3 s beyond the end of the growth.
        planner.PredictPath(Box, start, velocity, Radius, Skip, planner.GrowthSeconds + 0.3f);
        CoordinateDirection[] directions = [CoordinateDirection.North_South, CoordinateDirection.East_West, CoordinateDirection.North_East, CoordinateDirection.South_West];

        // A plan has to be found for each of these balls; without this the replay would have
        // nothing to check.
        Assert.True(planner.TryPlan(Box, directions, CutPlanner.Care.Careful, ViewMin, ViewMax, Centre, out CutPlanner.Plan plan));

        Assert.True(PolygonMath.ContainsStrictly(Box, plan.Origin));
        // The pointer is held ItemLift below the origin, and it has to be inside the field as
        // well.
        Assert.True(PolygonMath.ContainsStrictly(Box, plan.Origin - new Vector2(0f, planner.ItemLift)));
        CutGeometry.TryGetLineDirections(plan.Direction, out Vector2 one, out Vector2 two);
        // The points where the two rays meet the walls give the full lengths that the replay grows
        // the lines to.
        Assert.True(PolygonMath.RayCast(Box, plan.Origin, one, out Vector2 p1));
        Assert.True(PolygonMath.RayCast(Box, plan.Origin, two, out Vector2 p2));
        // Replay the growth finely against the ball bouncing in the box, worked out by folding.
        for (float t = 0f; t <= planner.GrowthSeconds; t += 1f / 240f)
        {
            // The curve set above, written out: with end slopes 2 and 0 it is u(2 - u), so at half
            // the time a line has 0.75 of its growth.
            float e = t / planner.GrowthSeconds * (2f - t / planner.GrowthSeconds);
            Vector2 ball = BoxBallAt(start, velocity, Skip + t);
            foreach ((Vector2 dir, Vector2 end) in new[] { (one, p1), (two, p2) })
            {
                float length = Vector2.Distance(plan.Origin, end);
                Vector2 tip = plan.Origin + dir * (planner.HeadOffset + (length - planner.HeadOffset) * e);
                // Only the real sizes count here, without the planner's allowance for sampling,
                // since this replay looks at the ball's exact place at each moment.
                Assert.True(PointSegmentDistance(ball, plan.Origin, tip) > Radius + planner.LineHalfWidth, $"touch at t = {t}");
            }
        }
    }

    /// <summary>
    /// With jitter 0.75 the cut is at x = 2.25: a ball at x = -2 loses the strip to the right, 2.25
    /// by 11 = 24.75. With jitter 0.5 the origin is (0, 0.5) and the upper right quadrant is 4.5 by
    /// 5.5 = 24.75; a ball at (3, 3) lies in it, so the other 74.25 goes.
    /// </summary>
    [Theory]
    [InlineData(0.75f, CoordinateDirection.North_South, -2f, (4.5f - 2.25f) * 11f)]
    [InlineData(0.75f, CoordinateDirection.North_South, 3f, (2.25f + 4.5f) * 11f)]
    [InlineData(0.5f, CoordinateDirection.North_East, -2f, 4.5f * 5.5f)]
    [InlineData(0.5f, CoordinateDirection.North_East, 3f, 99f - 4.5f * 5.5f)]
    public void The_area_removed_is_the_side_without_the_ball(float jitterX, CoordinateDirection direction, float ballX, float removed)
    {
        // One grid cell over the whole box puts the origin at (−4.5 + 9·jx, −5 + 11·0.5).
        var planner = new CutPlanner { GridSize = 1 };
        // The ball stands still, so its side of the cut is settled by ballX alone.
        planner.PredictPath(Box, new Vector2(ballX, 3f), Vector2.Zero, Radius, 0f, 1f);

        Assert.True(planner.TryPlan(Box, [direction], CutPlanner.Care.Careless, ViewMin, ViewMax, new Vector2(jitterX, 0.5f), out CutPlanner.Plan plan));

        Assert.Equal(removed, plan.RemovedArea, 3);
    }

    [Fact]
    public void With_no_safe_cut_the_least_risky_one_passes_widest_and_a_careless_one_takes_the_most_area()
    {
        // The ball's centre can move only 0.85 either way from the middle of this 2 by 2 field, at
        // 5 units/s, so it sweeps across the places where lines would grow.
        Vector2[] tiny = CutScenario.V(-1f, 1f, 1f, 1f, 1f, -1f, -1f, -1f);
        var planner = new CutPlanner();
        planner.PredictPath(tiny, Vector2.Zero, new Vector2(4f, 3f), Radius, 0.1f, 1.5f);
        CoordinateDirection[] all = [CoordinateDirection.North_East, CoordinateDirection.East_South, CoordinateDirection.South_West, CoordinateDirection.West_North];

        Assert.False(planner.TryPlan(tiny, all, CutPlanner.Care.Careful, ViewMin, ViewMax, Centre, out _));
        Assert.True(planner.TryPlan(tiny, all, CutPlanner.Care.LeastRisky, ViewMin, ViewMax, Centre, out CutPlanner.Plan risky));
        Assert.True(planner.TryPlan(tiny, all, CutPlanner.Care.Careless, ViewMin, ViewMax, Centre, out CutPlanner.Plan careless));

        Assert.True(risky.Clearance < planner.SafetyMargin);
        // Both comparisons allow equality, because one and the same cut may pass widest and also
        // take the most area.
        Assert.True(risky.Clearance >= careless.Clearance);
        Assert.True(careless.RemovedArea >= risky.RemovedArea);
    }

    [Fact]
    public void Origins_whose_pointer_would_miss_the_field_or_the_screen_are_not_used()
    {
        // A thin strip: the pointer 0.5 below any origin is outside it.
        Vector2[] strip = CutScenario.V(-4f, 0.3f, 4f, 0.3f, 4f, -0.3f, -4f, -0.3f);
        var planner = new CutPlanner();
        planner.PredictPath(strip, new Vector2(-3.5f, 0f), Vector2.Zero, Radius, 0f, 1f);

        // Careless accepts cuts that pass the ball too closely, as the test above shows, so a
        // refusal here comes from the origins and not from the ball.
        Assert.False(planner.TryPlan(strip, [CoordinateDirection.North_South], CutPlanner.Care.Careless, ViewMin, ViewMax, Centre, out _));
        // This view, from 10 to 20 on both axes, does not overlap Box at all, so no origin in the
        // field is on the screen.
        Assert.False(planner.TryPlan(Box, [CoordinateDirection.North_South], CutPlanner.Care.Careless, new Vector2(10f, 10f), new Vector2(20f, 20f), Centre, out _));
    }

    [Property(MaxTest = 300)]
    public Property The_least_risky_cut_passes_the_ball_as_widely_as_any_cut_does()
    {
        // Balls all over a box and an L, at all speeds and headings, with every direction to cut in.
        Vector2[][] fields = [Box, CutScenario.V(-4f, 6f, 0f, 6f, 0f, 0f, 4f, 0f, 4f, -5f, -4f, -5f)];
        CoordinateDirection[] all = Enum.GetValues<CoordinateDirection>();
        // Whole numbers are drawn and then scaled, which gives positions and speeds in tenths and
        // jitter in hundredths, below 1.
        Gen<(int Field, Vector2 Ball, Vector2 Velocity, Vector2 Jitter)> cases =
            from field in Gen.Choose(0, 1)
            from bx in Gen.Choose(-35, 35)
            from bz in Gen.Choose(-45, 55)
            from vx in Gen.Choose(-60, 60)
            from vy in Gen.Choose(-60, 60)
            from jx in Gen.Choose(0, 99)
            from jy in Gen.Choose(0, 99)
            select (field, new Vector2(bx / 10f, bz / 10f), new Vector2(vx / 10f, vy / 10f), new Vector2(jx / 100f, jy / 100f));
        return Prop.ForAll(cases.ToArbitrary(), c =>
        {
            Vector2[] field = fields[c.Field];
            // A ball outside the field, such as in the L's notch, or closer to a wall than its
            // radius is no valid start, so the case counts as passed.
            if (!PolygonMath.ContainsStrictly(field, c.Ball) || PolygonMath.DistanceToBoundary(field, c.Ball) < Radius)
                return true;
            var planner = new CutPlanner();
            planner.PredictPath(field, c.Ball, c.Velocity, Radius, 0.15f, planner.GrowthSeconds + 0.3f);
            // The least risky choice may fail only when there is nothing to choose from, however
            // badly all cuts pass.
            if (!planner.TryPlan(field, all, CutPlanner.Care.LeastRisky, ViewMin, ViewMax, c.Jitter, out CutPlanner.Plan plan))
                return planner.CandidateCount == 0;
            float widest = float.NegativeInfinity;
            // The candidates are those that TryPlan has just left in the planner, so they must be
            // read before it plans again.
            for (int i = 0; i < planner.CandidateCount; i++)
                widest = MathF.Max(widest, planner.ClearanceOf(i));
            // Exact equality is meant: the plan should carry the clearance of one of the
            // candidates, not a value measured anew with other rounding.
            return plan.Clearance == widest;
        });
    }

    [Property(MaxTest = 200)]
    public Property A_surveyed_piece_has_the_area_of_its_outline_to_the_bit()
    {
        // A box, an L and a comb, clockwise, each started at any vertex; every direction, anywhere on the grid.
        Vector2[][] fields =
        [
            Box,
            CutScenario.V(-4f, 6f, 0f, 6f, 0f, 0f, 4f, 0f, 4f, -5f, -4f, -5f),
            CutScenario.V(-4f, 6f, -2f, 6f, -2f, 1f, 0f, 1f, 0f, 6f, 2f, 6f, 2f, 1f, 4f, 1f, 4f, -5f, -4f, -5f),
        ];
        // The comb has ten vertices, so turns 0 to 9 reach each of them; shorter outlines wrap
        // round, as turn 6 on the box becomes 2.
        Gen<(int Field, int Turn, Vector2 Jitter)> cases =
            from field in Gen.Choose(0, fields.Length - 1)
            from turn in Gen.Choose(0, 9)
            from jx in Gen.Choose(0, 99)
            from jy in Gen.Choose(0, 99)
            select (field, turn, new Vector2(jx / 100f, jy / 100f));
        return Prop.ForAll(cases.ToArbitrary(), c =>
        {
            Vector2[] shape = fields[c.Field];
            int turn = c.Turn % shape.Length;
            Vector2[] field = [.. shape.Skip(turn), .. shape.Take(turn)];
            var planner = new CutPlanner();
            // No path is predicted first: the pieces and their areas depend on the field and the
            // cuts, not on the ball.
            planner.Survey(field, Enum.GetValues<CoordinateDirection>(), ViewMin, ViewMax, c.Jitter);
            for (int i = 0; i < planner.CandidateCount; i++)
            {
                (Vector2[] outline, float area) = planner.PieceOf(i);
                // Floating-point sums depend on the order of adding, so equal bits hold the
                // planner to the result SignedArea gets from the outline, with no tolerance to
                // hide a difference.
                if (BitConverter.SingleToInt32Bits(area) != BitConverter.SingleToInt32Bits(MathF.Abs(PolygonMath.SignedArea(outline))))
                    return false;
            }
            // A survey without candidates fails the case, as the loop would have compared nothing.
            return planner.CandidateCount > 0;
        });
    }

    [Property(MaxTest = 400)]
    public Property The_tournament_picks_and_swaps_as_the_selection_sort_does()
    {
        // Few distinct keys make ties common: which of equal cuts comes first is what the swaps decide.
        Gen<(float[] Keys, int Start)> cases =
            from n in Gen.Choose(1, 300)
            from keys in Gen.Choose(1, 6).Select(k => -k / 3f).ArrayOf(n)
            from start in Gen.Choose(0, n - 1)
            select (keys, start);
        return Prop.ForAll(cases.ToArbitrary(), c =>
        {
            float[] scanKeys = [.. c.Keys];
            float[] treeKeys = [.. c.Keys];
            int[] scanOrder = [.. Enumerable.Range(0, c.Keys.Length)];
            int[] treeOrder = [.. scanOrder];
            // Both copies first go through the same plain steps, so the tournament is built over a
            // list that swaps have already stirred.
            for (int i = 0; i < c.Start; i++)
            {
                CutPlanner.BringLargest(scanKeys, scanOrder, i);
                CutPlanner.BringLargest(treeKeys, treeOrder, i);
            }
            var tournament = new CutPlanner.Tournament();
            // Build reads the keys as they stand from Start on, so it has to come after those
            // swaps; the steps then go on from Start in rising order.
            tournament.Build(treeKeys, c.Start);
            for (int i = c.Start; i < c.Keys.Length; i++)
            {
                CutPlanner.BringLargest(scanKeys, scanOrder, i);
                tournament.BringLargest(treeKeys, treeOrder, i);
            }
            // Equal keys look alike in the key lists; only the order lists show which of them was
            // picked.
            return scanOrder.SequenceEqual(treeOrder) && scanKeys.SequenceEqual(treeKeys);
        });
    }

    [Property(MaxTest = 1000)]
    public Property A_line_along_an_axis_is_measured_to_the_bit_as_any_line_is()
    {
        // Gaps a ball's path makes: zeros of both signs, points behind the origin, beside the line and past its tip.
        Gen<float> coordinates = Gen.OneOf(Gen.Elements(0f, -0f, 1e-7f, -3f, 0.3f), Gen.Choose(-4000, 4000).Select(c => c / 997f));
        Gen<Vector2> axes = Gen.Elements(Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY);
        Gen<(Vector2 Q, Vector2 Direction, float Extent)> cases =
            from x in coordinates
            from y in coordinates
            from direction in axes
            from extent in Gen.OneOf(Gen.Elements(0f, -0.5f), Gen.Choose(0, 900).Select(e => e / 101f))
            select (new Vector2(x, y), direction, extent);
        return Prop.ForAll(cases.ToArbitrary(), c =>
        {
            // The nearest point on the line is the projection held between the origin and the tip;
            // a negative extent shrinks the line to the origin. For q = (3, 0.3) along +X with
            // extent 2, s is 2 and the distance is about 1.044.
            float s = Math.Clamp(Vector2.Dot(c.Q, c.Direction), 0f, MathF.Max(c.Extent, 0f));
            float expected = Vector2.Distance(c.Q, c.Direction * s);
            return BitConverter.SingleToInt32Bits(CutPlanner.DistanceToRay(c.Q, c.Direction, c.Extent)) == BitConverter.SingleToInt32Bits(expected);
        });
    }

    [Property(MaxTest = 1000)]
    public Property The_planner_s_dot_product_is_the_vector_one()
    {
        // Signed zeros and a tiny value are mixed in with ordinary coordinates, since those are
        // where a rewritten sum could round or sign differently.
        Gen<float> coordinates = Gen.OneOf(Gen.Elements(0f, -0f, 1f, -1f, 1e-7f), Gen.Choose(-40000, 40000).Select(c => c / 997f));
        Gen<(Vector2 A, Vector2 B)> cases =
            from x1 in coordinates
            from y1 in coordinates
            from x2 in coordinates
            from y2 in coordinates
            select (new Vector2(x1, y1), new Vector2(x2, y2));
        return Prop.ForAll(cases.ToArbitrary(), c =>
        {
            float expected = Vector2.Dot(c.A, c.B);
            float dot = CutPlanner.Dot(c.A, c.B);
            // A zero may come out with the other sign: nothing tells the two apart.
            return dot == 0f ? expected == 0f : BitConverter.SingleToInt32Bits(dot) == BitConverter.SingleToInt32Bits(expected);
        });
    }

    [Fact]
    public void A_planner_that_predicted_under_another_growth_judges_as_a_new_one_does()
    {
        // At half the time this curve stands at 0.75, the slow start below at 0.25 and even growth
        // at 0.5, so the heads are far apart under the three.
        var quadratic = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        var slowStart = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
        // One planner goes through all the growths while a new one is made for each; anything kept
        // from an earlier growth would make the two differ.
        var used = new CutPlanner();
        var ball = new Vector2(0f, -4f);
        var up = new Vector2(0f, 5f);
        // Each growth after another, and one predicted further than before.
        (float Seconds, AnimationCurve? Easing, float Skip, float Predicted)[] growths =
            [(1.2f, null, 0f, 1.5f), (1.2f, quadratic, 0f, 1.5f), (0.6f, quadratic, 0f, 0.9f), (0.6f, slowStart, 0f, 0.9f),
             (0.6f, slowStart, 0f, 3f), (2f, slowStart, 0f, 2.3f), (2f, null, 0.2f, 2.3f)];

        foreach ((float seconds, AnimationCurve? easing, float skip, float predicted) in growths)
        {
            var fresh = new CutPlanner { GrowthSeconds = seconds, Easing = easing };
            used.GrowthSeconds = seconds;
            used.Easing = easing;
            // The growth is set on both planners before they predict, and both get the same ball,
            // skip and duration.
            fresh.PredictPath(Box, ball, up, Radius, skip, predicted);
            used.PredictPath(Box, ball, up, Radius, skip, predicted);

            // Lines across the ball's way at several heights: when each is clear depends on how fast it grows.
            for (float y = -3.5f; y < 5.5f; y += 0.5f)
            {
                // No tolerance: the same settings must give the same number, whatever the planner
                // did before.
                Assert.Equal(
                    fresh.Clearance(new Vector2(4.4f, y), -Vector2.UnitX, 8.9f, Vector2.UnitX, 0.1f, float.NegativeInfinity),
                    used.Clearance(new Vector2(4.4f, y), -Vector2.UnitX, 8.9f, Vector2.UnitX, 0.1f, float.NegativeInfinity));
            }
        }
    }

    /// <summary>The ball's centre in <see cref="Box"/> after <paramref name="t"/> seconds, walls kept a radius away.</summary>
    private static Vector2 BoxBallAt(Vector2 start, Vector2 velocity, float t) => new(
        Fold(start.X + velocity.X * t, -4.5f + Radius, 4.5f - Radius),
        Fold(start.Y + velocity.Y * t, -5f + Radius, 6f - Radius));

    /// <summary>
    /// Mirrors a straight run back and forth between two walls, as a bouncing ball moves; high must
    /// be above low. Between -4.35 and 4.35, x = 6 gives u = 10.35, past the span of 8.7, so it
    /// comes back as 17.4 - 10.35 = 7.05 above the low wall, at 2.7.
    /// </summary>
    private static float Fold(float x, float low, float high)
    {
        float span = high - low;
        float u = (x - low) % (2f * span);
        // The remainder takes the sign of x - low, so a point below the low wall comes out
        // negative and is moved up by one full round trip: x = -5 gives -0.65, then 16.75, and
        // ends at -3.7.
        if (u < 0f)
            u += 2f * span;
        return low + (u <= span ? u : 2f * span - u);
    }

    /// <summary>
    /// Projects p onto the segment and holds the projection between its ends. The ends must differ:
    /// with a equal to b the division is 0 / 0 and the result is NaN.
    /// </summary>
    private static float PointSegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal and must then share a hash code; a constant
        /// is the simple way to ensure it.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
