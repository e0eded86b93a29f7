/*
 * Checks where the mischief planner drops its cuts by drawing many picks from seeded generators,
 * sorting them by the kind each one reports, and measuring the points against the field. Picks
 * does the drawing for most tests; it has the planner remember one earlier origin first, so that
 * drops near an earlier cut can occur. The last test makes the planner forget that origin and
 * expects no such drop.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class MischiefPlannerTests
{
    // Clockwise, as the game's fields run.
    private static readonly Vector2[] LShape =
    [
        new(5f, 5f), new(5f, -5f), new(-5f, -5f), new(-5f, 2.5f), new(2.5f, 2.5f), new(2.5f, 5f),
    ];

    private const float Pixel = 0.02f;
    /// <summary>
    /// Inside the L and well away from the lines of its edges, so a drop lined up with it is not
    /// lined up with a wall by chance.
    /// </summary>
    private static readonly Vector2 EarlierOrigin = new(-1.25f, 0.75f);

    private static List<MischiefPlanner.Drop> Picks(string kind) => Picks(kind, LShape);

    /// <summary>
    /// The fixed seed gives the same 3000 picks on each run for a given field; those of other kinds
    /// are passed over.
    /// </summary>
    private static List<MischiefPlanner.Drop> Picks(string kind, Vector2[] field)
    {
        var planner = new MischiefPlanner();
        planner.Remember(EarlierOrigin);
        var random = new Random(4);
        var picks = new List<MischiefPlanner.Drop>();
        for (int i = 0; i < 3000; i++)
        {
            MischiefPlanner.Drop drop = planner.Pick(field, random, Pixel);
            if (drop.Kind.ToString() == kind)
                picks.Add(drop);
        }
        return picks;
    }

    [Theory]
    [InlineData("Vertex")]
    [InlineData("Edge")]
    [InlineData("Outside")]
    [InlineData("EarlierCut")]
    [InlineData("NarrowChannel")]
    [InlineData("Anywhere")]
    public void Each_kind_of_drop_lands_where_it_says(string kind)
    {
        List<MischiefPlanner.Drop> picks = Picks(kind);
        // Too few drops would leave the loop below with little or nothing to check.
        Assert.True(picks.Count > 100, $"{picks.Count} drops of this kind");
        // Hairs are up to four pixels either way, on one or both axes.
        float hair = 4f * Pixel * MathF.Sqrt(2f) + 1e-5f;
        foreach (MischiefPlanner.Drop drop in picks)
        {
            Vector2 p = drop.Point;
            float toBoundary = PolygonMath.DistanceToBoundary(LShape, p);
            bool inside = PolygonMath.ContainsStrictly(LShape, p);
            // A cut runs along the axes, so a drop near an earlier one need match its origin in
            // only one coordinate. Anywhere means the L's bounding box, notch included, so such a
            // drop may lie outside the field.
            bool ok = kind switch
            {
                "Vertex" => LShape.Min(v => Vector2.Distance(v, p)) <= hair,
                "Edge" => toBoundary <= hair,
                "Outside" => !inside && toBoundary >= 0.019f && toBoundary <= 1.521f,
                "EarlierCut" => MathF.Abs(p.X - EarlierOrigin.X) <= hair || MathF.Abs(p.Y - EarlierOrigin.Y) <= hair,
                "NarrowChannel" => inside && toBoundary <= 0.6f,
                _ => p.X >= -5f && p.X <= 5f && p.Y >= -5f && p.Y <= 5f,
            };
            Assert.True(ok, $"{kind} drop at {p} ({toBoundary} from the boundary, inside {inside})");
        }
    }

    [Fact]
    public void Drops_on_the_boundary_fall_exactly_on_it_and_a_hair_either_side()
    {
        List<MischiefPlanner.Drop> picks = Picks("Edge");
        int on = 0, hairIn = 0, hairOut = 0, pixels = 0;
        foreach (MischiefPlanner.Drop drop in picks)
        {
            float d = PolygonMath.DistanceToBoundary(LShape, drop.Point);
            // An exact zero can be expected because the L's edges run along the axes at
            // coordinates a float holds exactly.
            if (d == 0f)
                on++;
            else if (d <= 2e-3f)
            {
                // Up to 2e-3, a tenth of a pixel here, the side is told by the inside test;
                // anything farther counts as pixels away.
                if (PolygonMath.ContainsStrictly(LShape, drop.Point))
                    hairIn++;
                else
                    hairOut++;
            }
            else
                pixels++;
        }
        Assert.True(on > 0 && hairIn > 0 && hairOut > 0 && pixels > 0, $"on {on}, a hair in {hairIn}, out {hairOut}, pixels away {pixels}");
    }

    [Theory]
    [InlineData(0.29f)]
    [InlineData(0.03f)]
    public void Some_drops_go_into_a_channel_the_field_already_has(float width)
    {
        // A room with a channel going up from it, flush with the room's right wall.
        const float Right = -0.2316f;
        // The room's top is at y = -3.2167 and only the channel goes on above it, up to y = 6. A
        // point inside the field above y = -2 is therefore in the channel.
        Vector2[] field =
        [
            new(Right, 6f), new(Right, -5f), new(-3.627f, -5f), new(-3.627f, -3.2167f), new(Right - width, -3.2167f),
            new(Right - width, 6f),
        ];
        List<MischiefPlanner.Drop> picks = Picks("NarrowChannel", field);

        // Along the channel, away from its mouth and its end.
        Assert.Contains(picks, d => d.Point.Y > -2f && d.Point.Y < 4f && PolygonMath.ContainsStrictly(field, d.Point));
    }

    [Fact]
    public void A_new_game_forgets_the_earlier_cuts()
    {
        var planner = new MischiefPlanner();
        // There must be something to forget: a planner that had remembered nothing would not test
        // Forget.
        planner.Remember(EarlierOrigin);
        planner.Forget();
        var random = new Random(9);
        // With an origin remembered, the kinds test wants over 100 such drops in 3000, a rate that
        // would give about 16 in these 500.
        for (int i = 0; i < 500; i++)
            Assert.NotEqual(MischiefPlanner.Kind.EarlierCut, planner.Pick(LShape, random, Pixel).Kind);
    }
}
