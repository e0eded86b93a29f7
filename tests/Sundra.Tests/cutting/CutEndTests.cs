/*
 * Each case builds a fresh CuttingScene, brings a cut to one of three endings, and then runs one
 * shared block of asserts, so the endings are held to the same final state. The next direction is
 * queued on the scripted random before the ending is triggered, because the ending itself makes
 * the draw. Dispose resets the class-level state after each case.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>However a cut ends, the lines go, the item goes home and the next cut gets a new direction.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class CutEndTests : IDisposable
{
    private static readonly Vector2 Origin = new(1f, 2f);

    public void Dispose() => ClassState.ResetAll();

    public enum Ending
    {
        TheBoundaryInstallsTheCut,
        TheBallDies,
        ThePolygonToggle,
    }

    [Theory]
    [InlineData(Ending.TheBoundaryInstallsTheCut)]
    [InlineData(Ending.TheBallDies)]
    [InlineData(Ending.ThePolygonToggle)]
    public void The_lines_go_the_item_goes_home_and_a_new_direction_is_drawn(Ending ending)
    {
        var scene = new CuttingScene(ball: new Vector2(3f, 0f));
        scene.PlaceItem(Origin);
        // Counted before the ending runs, so that Skip(draws) below leaves only the draws the
        // ending makes.
        int draws = scene.Random.Ranges.Count;

        switch (ending)
        {
            case Ending.TheBoundaryInstallsTheCut:
                Assert.True(scene.Lines.ShootRays());
                // South_West differs from the North_South the scene starts with, so the direction
                // asserts cannot pass on a value left from setup.
                scene.Random.Queue((int)CoordinateDirection.South_West);
                scene.RunUntilGrown();
                Assert.NotEqual(CuttingScene.Box, scene.Polygon.verticesList);
                break;
            case Ending.TheBallDies:
                var ball = scene.Ball.AddComponent<PlayerController>();
                Assert.True(scene.Lines.ShootRays());
                scene.RunFrames(20);
                scene.Random.Queue((int)CoordinateDirection.South_West);
                ball.StartRoutine(ball.CrDie());
                scene.RunUntilGrown();
                // The die routine gets 40 more frames after growth stops. The field must then
                // still be the Box, since a cut ended by death installs nothing.
                scene.RunFrames(40);
                Assert.Equal(CuttingScene.Box, scene.Polygon.verticesList);
                break;
            case Ending.ThePolygonToggle:
                // No rays are shot in this case, so the line points and the first collider are set
                // by hand to give the toggle something to clear.
                scene.RendererOne.PositionCount = 2;
                scene.RendererTwo.PositionCount = 2;
                scene.ColliderOne.Enabled = true;
                scene.Random.Queue((int)CoordinateDirection.South_West);
                scene.BoundaryControl.UpdateSizeBoundary();
                Assert.Equal(6, scene.Polygon.verticesList.Count);
                break;
        }

        Assert.Equal(0, scene.RendererOne.PositionCount);
        Assert.Equal(0, scene.RendererTwo.PositionCount);
        Assert.False(scene.ColliderOne.Enabled);
        Assert.False(scene.ColliderTwo.Enabled);
        Assert.Same(scene.Home, scene.Item.Transform.Parent);
        Assert.Equal(Vector3.Zero, scene.Item.Transform.LocalPosition);
        // Single fails on no draw as well as on a second one.
        Assert.Equal((0, 6), Assert.Single(scene.Random.Ranges.Skip(draws)));
        Assert.Equal(CoordinateDirection.South_West, scene.Decide.chooseDirection);
        Assert.Equal(CoordinateDirection.South_West, scene.Lines.directionChosen);
        Assert.Equal(-Vector2.UnitY, scene.Lines.headLineOneDir);
    }
}
