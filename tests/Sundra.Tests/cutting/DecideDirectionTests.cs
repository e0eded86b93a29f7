/*
 * Covers how DecideDirection turns a direction into two pivot angles and hands the same direction
 * to DrawLines, which holds the unit vectors of the cut lines. Directions are set either directly
 * or through a random draw, and the asserts read both components to see that they agree. The
 * CuttingScene constructor has already applied North_South, so each test starts from that state
 * and not from a blank one.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class DecideDirectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this runs between the rows of a theory too.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// Each row gives the two pivot angles in quarter turns, then the x and y of line one and of
    /// line two. East_South has -2 and -1, so the pivots stand at -180 and -90 degrees while the
    /// lines run along (1, 0) and (0, -1).
    /// </summary>
    [Theory]
    [InlineData(CoordinateDirection.North_South, -1f, -1f, 0f, 1f, 0f, -1f)]
    [InlineData(CoordinateDirection.East_West, -2f, -2f, 1f, 0f, -1f, 0f)]
    [InlineData(CoordinateDirection.North_East, -1f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData(CoordinateDirection.East_South, -2f, -1f, 1f, 0f, 0f, -1f)]
    [InlineData(CoordinateDirection.South_West, 1f, 2f, 0f, -1f, -1f, 0f)]
    [InlineData(CoordinateDirection.West_North, 0f, 1f, -1f, 0f, 0f, 1f)]
    public void Each_direction_turns_the_arrows_along_the_cut_lines(
        CoordinateDirection direction, float turnsOne, float turnsTwo, float oneX, float oneY, float twoX, float twoY)
    {
        var scene = new CuttingScene();

        scene.Decide.SetDirectionByInputValue(direction);

        Assert.Equal(direction, scene.Decide.chooseDirection);
        Assert.Equal(90f * turnsOne, scene.PivotOne.LocalEulerZ);
        Assert.Equal(90f * turnsTwo, scene.PivotTwo.LocalEulerZ);
        Assert.Equal(direction, scene.Lines.directionChosen);
        Assert.Equal(new Vector2(oneX, oneY), scene.Lines.headLineOneDir);
        Assert.Equal(new Vector2(twoX, twoY), scene.Lines.headLineTwoDir);
        // The heads sit a short way along their own lines, where the corner-cut tidy-up looks for them.
        Vector2 origin = scene.ItemPosition;
        // Compared with a tolerance because the head positions are worked out in floats, whereas
        // the angles and directions above must match exactly.
        AssertNear(origin + 0.3f * scene.Lines.headLineOneDir, scene.HeadOne.Position2);
        AssertNear(origin + 0.3f * scene.Lines.headLineTwoDir, scene.HeadTwo.Position2);
    }

    /// <summary>
    /// The turn counts are those of the quarter-turn table, multiplied by 30: East_South gives -2 *
    /// 30 = -60 and -1 * 30 = -30.
    /// </summary>
    [Theory]
    [InlineData(CoordinateDirection.North_South, -30f, -30f)]
    [InlineData(CoordinateDirection.East_South, -60f, -30f)]
    [InlineData(CoordinateDirection.South_West, 30f, 60f)]
    public void Another_step_scales_the_angles_but_not_the_line_directions(CoordinateDirection direction, float one, float two)
    {
        var scene = new CuttingScene();
        // Takes effect at the next call that sets a direction; the constructor's North_South was
        // applied with the earlier step.
        scene.Decide.rotateValue = 30f;

        scene.Decide.SetDirectionByInputValue(direction);

        Assert.Equal(one, scene.PivotOne.LocalEulerZ);
        Assert.Equal(two, scene.PivotTwo.LocalEulerZ);
        // The expected vectors come from the direction alone, so a step of 30 must not tilt the
        // cut lines off the axes.
        CutGeometry.TryGetLineDirections(direction, out Vector2 lineOne, out Vector2 lineTwo);
        Assert.Equal(lineOne, scene.Lines.headLineOneDir);
        Assert.Equal(lineTwo, scene.Lines.headLineTwoDir);
    }

    [Fact]
    public void Angles_are_set_not_added()
    {
        var scene = new CuttingScene();

        scene.Decide.SetDirectionByInputValue(CoordinateDirection.South_West);
        scene.Decide.SetDirectionByInputValue(CoordinateDirection.East_South);
        // The repeat matters: if angles were added, this call would turn PivotOne by a further
        // -180 instead of leaving it at -180.
        scene.Decide.SetDirectionByInputValue(CoordinateDirection.East_South);

        Assert.Equal(-180f, scene.PivotOne.LocalEulerZ);
        Assert.Equal(-90f, scene.PivotTwo.LocalEulerZ);
    }

    [Theory]
    [InlineData(0, CoordinateDirection.North_South)]
    [InlineData(1, CoordinateDirection.East_West)]
    [InlineData(2, CoordinateDirection.North_East)]
    [InlineData(3, CoordinateDirection.East_South)]
    [InlineData(4, CoordinateDirection.South_West)]
    [InlineData(5, CoordinateDirection.West_North)]
    public void Random_direction_draws_from_the_six_values(int drawn, CoordinateDirection expected)
    {
        var scene = new CuttingScene();
        scene.Random.Queue(drawn);

        scene.Decide.SetRandomDirection();

        // The whole list is compared, so setting up the scene must draw nothing and the call must
        // draw just once. The range (0, 6) goes with the values 0 to 5 in the rows.
        Assert.Equal([(0, 6)], scene.Random.Ranges);
        Assert.Equal(expected, scene.Decide.chooseDirection);
        Assert.Equal(expected, scene.Lines.directionChosen);
    }

    [Fact]
    public void Random_direction_never_comes_out_of_range()
    {
        var scene = new CuttingScene();
        // Replaces the scripted source with a seeded one, so the draws vary but repeat from run to
        // run.
        scene.Engine.Random = new SeededRandom(7);
        var seen = new HashSet<CoordinateDirection>();

        for (int i = 0; i < 600; i++)
        {
            scene.Decide.SetRandomDirection();
            Assert.True(CutGeometry.IsDirection(scene.Decide.chooseDirection));
            seen.Add(scene.Decide.chooseDirection);
        }

        // With six values, 600 draws give about 100 of each, so a missing direction points to a
        // wrong range and not to chance.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Unknown_value_is_stored_and_passed_on_but_turns_nothing()
    {
        var scene = new CuttingScene();
        // Sets a known state that differs from the constructor's: PivotTwo goes from -90 to 0 and
        // line two from (0, -1) to (1, 0). The asserts below thus show that the last valid
        // direction is kept, not the initial one.
        scene.Decide.SetDirectionByInputValue(CoordinateDirection.North_East);

        // 7 lies outside the six directions 0 to 5. Both components take the value, but angles and
        // line vectors stay as North_East left them, so the stored direction and the vectors no
        // longer match.
        scene.Decide.SetDirectionByInputValue((CoordinateDirection)7);

        Assert.Equal((CoordinateDirection)7, scene.Decide.chooseDirection);
        Assert.Equal(-90f, scene.PivotOne.LocalEulerZ);
        Assert.Equal(0f, scene.PivotTwo.LocalEulerZ);
        Assert.Equal((CoordinateDirection)7, scene.Lines.directionChosen);
        Assert.Equal(Vector2.UnitY, scene.Lines.headLineOneDir);
        Assert.Equal(Vector2.UnitX, scene.Lines.headLineTwoDir);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
