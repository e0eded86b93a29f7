/*
 * Checks that Cut.Make depends only on its input: equal results for equal input, and no trace left
 * in the scene or on the event bus. Both tests cut the same field with the same North_South line,
 * whose path through a vertex makes the tidy-up write marks. A write that leaked out of the
 * working copy would therefore show up.
 */
using System.Numerics;
using static Sundra.Tests.CutScenario;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class CutTests : IDisposable
{
    // The line x = 1 runs through the vertex (1, 6): the tidy-up marks it and the split marks the left side.
    private static readonly Vector2[] Field = V(-4.5f, 6, 1, 6, 4.5f, 6, 4.5f, -5, -4.5f, -5);
    private static readonly Vector2 Origin = new(1, 2);
    private static readonly Vector2 Ball = new(3, 0);

    public void Dispose() => ClassState.ResetAll();

    [Fact]
    public void The_same_input_gives_the_same_cut_and_keeps_its_field_unmarked()
    {
        CutInput cut = Prepare(Field, Origin, CoordinateDirection.North_South, Ball);

        // The same input is used twice, so a mark the first call left in its field would reach the
        // second.
        CutResult first = Cut.Make(cut);
        CutResult second = Cut.Make(cut);

        Assert.Equal(Field, cut.Field);
        // Proves that marking did happen; without it, the unmarked field above would show little.
        Assert.Contains(Sentinel, first.Marked);
        Assert.Equal(first.Rect, second.Rect);
        Assert.Equal(first.BallInside, second.BallInside);
        Assert.Equal(first.PointOne, second.PointOne);
        Assert.Equal(first.PointTwo, second.PointTwo);
        Assert.Equal(first.Marked, second.Marked);
        Assert.Equal(first.Raw, second.Raw);
        Assert.Equal(first.Mended, second.Mended);
        Assert.Equal(first.Polygon, second.Polygon);
    }

    [Fact]
    public void A_cut_of_the_live_field_leaves_the_scene_as_it_was_and_tells_nobody()
    {
        var scene = new CuttingScene(field: Field, ball: Ball);
        // Keeps the reference, so the asserts can tell a replaced list from one edited in place.
        List<Vector2> live = scene.Polygon.verticesList;
        int heard = 0;
        // Subscribed after the scene is built, so events raised during setup are not counted.
        GameEvents.CutFinished += _ => heard++;
        GameEvents.FieldInstalled += (_, _, _) => heard++;

        CutResult made = Cut.Make(Prepare(live, Origin, CoordinateDirection.North_South, Ball));

        Assert.NotNull(made.Polygon);
        Assert.Same(live, scene.Polygon.verticesList);
        Assert.Equal(Field, live);
        Assert.Equal(Vector2.Zero, scene.Lines.pointCollisionOne);
        Assert.Equal(default, scene.Lines.rectNeedCheck);
        Assert.Null(scene.Lines.LastCut);
        Assert.Equal(0, heard);
    }
}
