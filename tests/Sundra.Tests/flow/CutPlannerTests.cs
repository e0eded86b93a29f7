/*
 * Checks the planner that picks where to cut the field and in which direction. PredictPath must be
 * called first: it follows the ball as it bounces inside the polygon, and the planner keeps that
 * path for the next TryPlan. TryPlan then looks over a grid of origins and the allowed directions,
 * and reports the origin, direction, removed area and clearance of its choice, or false when
 * nothing fits. A careful plan must keep its lines away from the path, while a careless one need
 * not. Field and pointer limits apply to both.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class CutPlannerTests
{
    private static readonly Vector2[] Box = CutScenario.V(-4.5f, 6f, 4.5f, 6f, 4.5f, -5f, -4.5f, -5f);
    private static readonly Vector2 ViewMin = new(-5f, -8.9f);
    private static readonly Vector2 ViewMax = new(5f, 8.9f);
    private const float Radius = 0.15f;

    [Fact]
    public void The_predicted_path_bounces_inside_the_field_and_keeps_its_length()
    {
        var planner = new CutPlanner();

        // Speed is 5, so the path should be 5 * 6 = 30 long; the skipped half second moves its
        // start and is not taken off the six seconds.
        ReadOnlySpan<Vector2> path = planner.PredictPath(Box, new Vector2(0f, 0.5f), new Vector2(3f, 4f), Radius, skipSeconds: 0.5f, seconds: 6f);

        // More than a start, an end and one corner, so the ball has bounced at least twice.
        Assert.True(path.Length > 3);
        float length = 0f;
        for (int i = 0; i < path.Length; i++)
        {
            // The path is that of the ball's centre, which stays one radius from each wall: X
            // within 4.35 either way, Y from -4.85 to 5.85.
            Assert.InRange(path[i].X, -4.5f + Radius - 1e-3f, 4.5f - Radius + 1e-3f);
            Assert.InRange(path[i].Y, -5f + Radius - 1e-3f, 6f - Radius + 1e-3f);
            if (i > 0)
                length += Vector2.Distance(path[i - 1], path[i]);
        }
        Assert.Equal(5f * 6f, length, 2);
        // Half a second at 5 units/s up and to the right, before any wall.
        Assert.Equal(new Vector2(1.5f, 2.5f), path[0]);
    }

    [Fact]
    public void A_careful_plan_keeps_both_lines_clear_of_the_ball_path()
    {
        var planner = new CutPlanner();
        ReadOnlySpan<Vector2> path = planner.PredictPath(Box, new Vector2(-3f, 0f), new Vector2(0f, 5f), Radius, 0.15f, 1.5f);
        // Copied before TryPlan runs, so the distance checks below use the path exactly as
        // predicted.
        Vector2[] pathCopy = path.ToArray();
        CoordinateDirection[] directions = [CoordinateDirection.North_South, CoordinateDirection.East_West];

        Assert.True(planner.TryPlan(Box, Radius, directions, careful: true, ViewMin, ViewMax, new Vector2(0.5f, 0.5f), out CutPlanner.Plan plan));

        Assert.True(PolygonMath.ContainsStrictly(Box, plan.Origin));
        // The pointer sits ItemLift below the origin, and it must be inside the field as well.
        Assert.True(PolygonMath.ContainsStrictly(Box, plan.Origin - new Vector2(0f, planner.ItemLift)));
        // A direction stands for two lines leaving the origin. Each is followed to the field's
        // edge, as the real cut would be, and both must clear every piece of the path.
        CutGeometry.TryGetLineDirections(plan.Direction, out Vector2 one, out Vector2 two);
        Assert.True(CutPlanner.CastToBoundary(Box, plan.Origin, one, out Vector2 p1, out _, out _));
        Assert.True(CutPlanner.CastToBoundary(Box, plan.Origin, two, out Vector2 p2, out _, out _));
        for (int i = 0; i + 1 < pathCopy.Length; i++)
        {
            Assert.True(CutPlanner.SegmentDistance(plan.Origin, p1, pathCopy[i], pathCopy[i + 1]) >= Radius + planner.SafetyMargin);
            Assert.True(CutPlanner.SegmentDistance(plan.Origin, p2, pathCopy[i], pathCopy[i + 1]) >= Radius + planner.SafetyMargin);
        }
        // The ball runs up the left side: the most that can go is a vertical cut just right of it.
        Assert.Equal(CoordinateDirection.North_South, plan.Direction);
        Assert.InRange(plan.Origin.X, -3f + Radius + planner.SafetyMargin, -1.5f);
        // 99 is the whole field, 9 by 11. A vertical cut at X = -1.5 or further left removes at
        // least 6 * 11 = 66, well over half.
        Assert.InRange(plan.RemovedArea, 0.5f * 99f, 99f);
    }

    /// <summary>
    /// At jitter 0.75 the cut is at X = 2.25: with the ball at -2 the right strip goes, 2.25 * 11 =
    /// 24.75, and with it at 3 the left one, 74.25. At 0.5 the origin is (0, 0.5) and the corner
    /// piece is 4.5 by 5.5: it goes when the ball is outside it, and the rest goes when the ball is
    /// inside.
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
        // Zero velocity keeps the ball at one point, so there is no doubt which side it is on.
        planner.PredictPath(Box, new Vector2(ballX, 3f), Vector2.Zero, Radius, 0f, 1f);

        Assert.True(planner.TryPlan(Box, Radius, [direction], careful: false, ViewMin, ViewMax, new Vector2(jitterX, 0.5f), out CutPlanner.Plan plan));

        Assert.Equal(removed, plan.RemovedArea, 3);
    }

    [Fact]
    public void A_careless_plan_ignores_the_ball_and_a_careful_one_may_find_nothing()
    {
        Vector2[] tiny = CutScenario.V(-1f, 1f, 1f, 1f, 1f, -1f, -1f, -1f);
        var planner = new CutPlanner();
        // At speed 5 for 1.5 s the ball covers 7.5 units in a 2 by 2 field, which leaves no room
        // for a careful cut.
        planner.PredictPath(tiny, Vector2.Zero, new Vector2(4f, 3f), Radius, 0.1f, 1.5f);
        CoordinateDirection[] all = [CoordinateDirection.North_East, CoordinateDirection.East_South, CoordinateDirection.South_West, CoordinateDirection.West_North];

        Assert.False(planner.TryPlan(tiny, Radius, all, careful: true, ViewMin, ViewMax, new Vector2(0.5f, 0.5f), out _));
        Assert.True(planner.TryPlan(tiny, Radius, all, careful: false, ViewMin, ViewMax, new Vector2(0.5f, 0.5f), out CutPlanner.Plan careless));
        // Shows that the plan was accepted despite the ball: its clearance is below what a careful
        // plan needs.
        Assert.True(careless.Clearance < Radius + planner.SafetyMargin);
    }

    [Fact]
    public void Origins_whose_pointer_would_miss_the_field_or_the_screen_are_not_used()
    {
        // A thin strip: the pointer 0.5 below any origin is outside it.
        Vector2[] strip = CutScenario.V(-4f, 0.3f, 4f, 0.3f, 4f, -0.3f, -4f, -0.3f);
        var planner = new CutPlanner();
        planner.PredictPath(strip, new Vector2(-3.5f, 0f), Vector2.Zero, Radius, 0f, 1f);

        // With careful off the ball's path cannot be the reason for the refusal, so the pointer
        // limits are what is tested.
        Assert.False(planner.TryPlan(strip, Radius, [CoordinateDirection.North_South], careful: false, ViewMin, ViewMax, new Vector2(0.5f, 0.5f), out _));
        // Here the field is large enough, but the view from (10, 10) to (20, 20) does not touch
        // it, so no origin can be on the screen.
        Assert.False(planner.TryPlan(Box, Radius, [CoordinateDirection.North_South], careful: false, new Vector2(10f, 10f), new Vector2(20f, 20f), new Vector2(0.5f, 0.5f), out _));
    }
}
