using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Sundra.Tests;

public sealed class SurveyRowsTests
{
    private const float KeepOff = 0.12f;

    // Offsets that land on a vertex's line, a hair either side of the keep-off, or anywhere.
    private static readonly float[] Offsets = [0f, KeepOff, -KeepOff, 0.11999f, -0.11999f, 0.12001f, -0.12001f, 0.05f, 0.3f, -0.7f];

    [Property(MaxTest = 500)]
    public Property A_row_answers_as_the_inside_and_distance_tests_do()
    {
        // Rings on a tenth-unit grid, simple or not: edges along the rows, through the points and at the keep-off from them.
        Gen<Vector2[]> rings =
            from n in Gen.Choose(3, 12)
            from coords in Gen.Choose(-20, 20).ArrayOf(2 * n)
            select CutScenario.V([.. coords.Select(c => c * 0.1f)]);
        Gen<float> offsets = Gen.Elements(Offsets);
        Gen<(Vector2[] Ring, float Y, float Lift, Vector2[] Points)> cases =
            from ring in rings
            from yVertex in Gen.Choose(0, ring.Length - 1)
            from yOffset in offsets
            from lift in Gen.Elements(0.5f, 0.3f, 0f)
            from picks in Gen.Choose(0, ring.Length - 1).Two().ArrayOf(6)
            from xOffsets in offsets.ArrayOf(6)
            let y = ring[yVertex].Y + yOffset
            select (ring, y, lift, picks.Select((p, i) => new Vector2(ring[p.Item1].X + xOffsets[i], i % 2 == 0 ? y : y - lift)).ToArray());
        return Prop.ForAll(cases.ToArbitrary(), c =>
        {
            var rows = new SurveyRows();
            rows.Begin(c.Ring.Length, 1, KeepOff);
            rows.MeasureRow(c.Ring, 0, c.Y, c.Y - c.Lift);
            return c.Points.Select((p, i) => rows.IsInsideAndClear(c.Ring, p, 0, pointer: i % 2 == 1) ==
                (PolygonMath.ContainsStrictly(c.Ring, p) && PolygonMath.DistanceToBoundary(c.Ring, p) >= KeepOff)).All(same => same);
        });
    }
}
