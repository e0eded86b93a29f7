/*
 * Drives the draggable direction item of a CuttingScene with simulated clicks, presses and drops,
 * and checks when it turns, when a drop starts a cut and when turning is switched off and on
 * again. A drag is OnBeginDrag, OnDrag and OnEndDrag with the pointer moved in between. A drop
 * into the field starts the lines growing, so FinishCut has to run before the next drag can begin.
 * Each test builds its own scene, but GameEvents and ClassState are static, so the class sits in a
 * shared xUnit collection, whose tests run one after another, and resets that state after each
 * test.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class DragDirObjectTests : IDisposable
{
    /// <summary>
    /// This is a pointer position, not the item's: the item hangs half a unit higher, so a drop
    /// here leaves it at (1, 2).
    /// </summary>
    private static readonly Vector2 InField = new(1f, 1.5f);
    /// <summary>
    /// The field's lower edge is at y = -5, so both the pointer at -6 and the item at -5.5 are
    /// below it.
    /// </summary>
    private static readonly Vector2 OutsideField = new(0f, -6f);

    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards, so the reset
    /// also happens after a failed assertion.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// While turning by click is on, the hint shows and the sprite is disabled; switching it off
    /// swaps the two.
    /// </summary>
    [Fact]
    public void Game_starts_with_turning_by_click_on()
    {
        var scene = new CuttingScene();

        Assert.True(scene.Drag.isAllowClickToChangeDir);
        Assert.True(scene.Hint.ActiveSelf);
        Assert.False(scene.Sprite.Enabled);
        Assert.Equal(0, scene.Drag.countDrag);
        Assert.Equal(0, scene.Drag.countClickAfterDrag);
    }

    /// <summary>
    /// The directions form two separate cycles: the two straight ones swap with each other, and the
    /// four corner ones go round in a ring. Clicking therefore never leads from a straight cut to a
    /// corner cut.
    /// </summary>
    [Theory]
    [InlineData(CoordinateDirection.North_South, CoordinateDirection.East_West)]
    [InlineData(CoordinateDirection.East_West, CoordinateDirection.North_South)]
    [InlineData(CoordinateDirection.North_East, CoordinateDirection.East_South)]
    [InlineData(CoordinateDirection.East_South, CoordinateDirection.South_West)]
    [InlineData(CoordinateDirection.South_West, CoordinateDirection.West_North)]
    [InlineData(CoordinateDirection.West_North, CoordinateDirection.North_East)]
    public void Click_on_the_item_turns_to_the_next_direction(CoordinateDirection current, CoordinateDirection next)
    {
        var scene = new CuttingScene();
        scene.Decide.SetDirectionByInputValue(current);

        var turned = new List<CoordinateDirection>();
        // Subscribed after the starting direction is set, so the list can hold only what the click
        // raises.
        GameEvents.DirectionTurned += turned.Add;

        scene.ClickItem();

        Assert.Equal(next, scene.Decide.chooseDirection);
        Assert.Equal(next, scene.Lines.directionChosen);
        Assert.True(scene.Drag.isClickedChangeDirItem);
        Assert.Equal([next], turned);
    }

    [Fact]
    public void Click_beside_the_item_does_nothing()
    {
        var scene = new CuttingScene();

        scene.Click(CuttingScene.HomeWorld + new Vector2(1.5f, 0f));

        Assert.Equal(CoordinateDirection.North_South, scene.Decide.chooseDirection);
        Assert.False(scene.Drag.isClickedChangeDirItem);
    }

    /// <summary>
    /// A click while the lines grow is still remembered in isClickedChangeDirItem although the
    /// direction stays. The next drop turns that mark into one counted click, even when it lands
    /// outside the field.
    /// </summary>
    [Fact]
    public void Click_during_a_cut_does_not_turn_but_counts_for_the_next_drag()
    {
        var scene = new CuttingScene();
        scene.DragItemTo(InField);
        Assert.True(scene.Lines.IsGrowing);

        scene.ClickItem();

        Assert.Equal(CoordinateDirection.North_South, scene.Decide.chooseDirection);
        Assert.True(scene.Drag.isClickedChangeDirItem);

        scene.FinishCut();
        scene.DragItemTo(OutsideField);
        Assert.Equal(1, scene.Drag.countClickAfterDrag);
    }

    /// <summary>
    /// States in which a click leaves no trace at all, unlike a growing cut, where the click is
    /// still remembered.
    /// </summary>
    public enum Blocker
    {
        TurningOff,
        Rescaling,
        Dragging,
    }

    [Theory]
    [InlineData(Blocker.TurningOff)]
    [InlineData(Blocker.Rescaling)]
    [InlineData(Blocker.Dragging)]
    public void Clicks_are_ignored(Blocker blocker)
    {
        var scene = new CuttingScene();
        switch (blocker)
        {
            case Blocker.TurningOff:
                scene.Drag.TurnOffChangeDirection();
                break;
            case Blocker.Rescaling:
                scene.BoundaryControl.isScaling = true;
                break;
            case Blocker.Dragging:
                // A drag starts only if the pointer is on the item when it is pressed, hence the
                // PointAt first and the check of isDragging after it.
                scene.PointAt(scene.ItemPosition);
                scene.Drag.OnBeginDrag();
                Assert.True(scene.Drag.isDragging);
                break;
        }

        scene.ClickItem();

        Assert.Equal(CoordinateDirection.North_South, scene.Decide.chooseDirection);
        Assert.False(scene.Drag.isClickedChangeDirItem);
    }

    /// <summary>
    /// Three clicks turn North_South to East_West, back, and to East_West again. They add just one
    /// to countClickAfterDrag because the mark is a flag that the drop reads once and clears. A
    /// drop outside leaves countDrag at 0.
    /// </summary>
    [Fact]
    public void Several_clicks_before_a_drag_count_once_and_a_drop_outside_keeps_turning_on()
    {
        var scene = new CuttingScene();

        scene.ClickItem();
        scene.ClickItem();
        scene.ClickItem();
        scene.DragItemTo(OutsideField);

        Assert.Equal(CoordinateDirection.East_West, scene.Decide.chooseDirection);
        Assert.Equal(1, scene.Drag.countClickAfterDrag);
        Assert.False(scene.Drag.isClickedChangeDirItem);
        Assert.True(scene.Drag.isAllowClickToChangeDir);
        Assert.Equal(0, scene.Drag.countDrag);
    }

    /// <summary>
    /// Traced with one click needed and two drops allowed: the first drop follows a click, so it
    /// switches turning off, sets countDrag to 1 and clears the click count. The second makes
    /// countDrag 2, which is not yet more than allowed. The third goes past 2, so countDrag returns
    /// to 0 and turning comes back on.
    /// </summary>
    [Fact]
    public void Turning_switches_off_after_a_clicked_drag_and_on_after_more_drops_than_allowed()
    {
        var scene = new CuttingScene(clickTimesToHideItem: 1, dragTimesToShowItem: 2);

        scene.ClickItem();
        scene.DragItemTo(InField);
        Assert.False(scene.Drag.isAllowClickToChangeDir);
        Assert.False(scene.Hint.ActiveSelf);
        Assert.True(scene.Sprite.Enabled);
        Assert.Equal(1, scene.Drag.countDrag);
        Assert.Equal(0, scene.Drag.countClickAfterDrag);
        scene.FinishCut();

        scene.DragItemTo(InField);
        Assert.Equal(2, scene.Drag.countDrag);
        Assert.False(scene.Drag.isAllowClickToChangeDir);
        scene.FinishCut();

        scene.DragItemTo(InField);
        Assert.Equal(0, scene.Drag.countDrag);
        Assert.True(scene.Drag.isAllowClickToChangeDir);
        Assert.True(scene.Hint.ActiveSelf);
        Assert.False(scene.Sprite.Enabled);
    }

    /// <summary>
    /// The first drop has no click before it and so leaves turning on and uncounted. Had it been
    /// counted, the limit of two would be passed on the second round of the loop instead of after
    /// it.
    /// </summary>
    [Fact]
    public void While_turning_is_off_drops_cut_and_count_and_drops_made_before_do_not()
    {
        var scene = new CuttingScene(clickTimesToHideItem: 1, dragTimesToShowItem: 2);
        scene.DragItemTo(InField);
        scene.FinishCut();
        scene.ClickItem();

        for (int drop = 1; drop <= 2; drop++)
        {
            scene.DragItemTo(InField);
            Assert.False(scene.Drag.isAllowClickToChangeDir);
            Assert.True(scene.Lines.IsGrowing);
            Assert.Null(scene.Item.Transform.Parent);
            scene.FinishCut();
        }

        scene.DragItemTo(InField);
        Assert.True(scene.Drag.isAllowClickToChangeDir);
        Assert.True(scene.Lines.IsGrowing);
    }

    /// <summary>
    /// With a threshold of 0 a drop needs no click before it to switch turning off.
    /// </summary>
    [Fact]
    public void With_no_clicks_needed_every_drop_into_the_field_switches_turning_off()
    {
        var scene = new CuttingScene(clickTimesToHideItem: 0, dragTimesToShowItem: 2);

        scene.DragItemTo(InField);
        Assert.False(scene.Drag.isAllowClickToChangeDir);
        Assert.Equal(1, scene.Drag.countDrag);
        scene.FinishCut();

        // Switching turning on by hand does not clear countDrag, which is why the next drop brings
        // it to 2 and not to 1.
        scene.Drag.TurnOnChangeDirection();
        scene.DragItemTo(InField);
        Assert.False(scene.Drag.isAllowClickToChangeDir);
        Assert.Equal(2, scene.Drag.countDrag);
    }

    /// <summary>
    /// The pointer at (2, -2) puts the item at (2, -1.5), detached from its home and with Z at 0.
    /// </summary>
    [Fact]
    public void Dragging_lifts_the_item_off_its_home_half_a_unit_above_the_pointer()
    {
        var scene = new CuttingScene();
        scene.PointAt(scene.ItemPosition);

        scene.Drag.OnBeginDrag();
        scene.PointAt(new Vector2(2f, -2f));
        scene.Drag.OnDrag();

        Assert.True(scene.Drag.isDragging);
        Assert.Null(scene.Item.Transform.Parent);
        AssertNear(new Vector2(2f, -1.5f), scene.ItemPosition);
        Assert.Equal(0f, scene.Item.Transform.Position.Z);
    }

    [Fact]
    public void Press_beside_the_item_only_clears_the_lines()
    {
        var scene = new CuttingScene();
        // Leftovers of an earlier cut are set up by hand, so the assertions can tell that the
        // press cleared them even though no drag began.
        scene.RendererOne.PositionCount = 2;
        scene.ColliderTwo.Enabled = true;

        scene.PointAt(CuttingScene.HomeWorld + new Vector2(2f, 0f));
        scene.Drag.OnBeginDrag();

        Assert.Equal(0, scene.RendererOne.PositionCount);
        Assert.False(scene.ColliderTwo.Enabled);
        Assert.False(scene.Drag.isDragging);
        Assert.Same(scene.Home, scene.Item.Transform.Parent);
    }

    /// <summary>
    /// The item at (1, 2) sends its North_South lines straight up and down, so both hits keep its X
    /// and land on the edges y = 6 and y = -5.
    /// </summary>
    [Fact]
    public void Drop_in_the_field_starts_the_cut_where_the_item_lies()
    {
        var scene = new CuttingScene();

        scene.DragItemTo(InField);

        Assert.True(scene.Lines.IsGrowing);
        Assert.False(scene.Lines.canEnterToDirItem);
        Assert.Null(scene.Item.Transform.Parent);
        Vector2 origin = scene.ItemPosition;
        AssertNear(new Vector2(1f, 2f), origin);
        AssertNear(new Vector2(origin.X, 6f), scene.Lines.pointCollisionOne);
        AssertNear(new Vector2(origin.X, -5f), scene.Lines.pointCollisionTwo);
    }

    [Fact]
    public void Drop_outside_the_field_sends_the_item_home()
    {
        var scene = new CuttingScene();

        scene.DragItemTo(OutsideField);

        Assert.False(scene.Lines.IsGrowing);
        Assert.Same(scene.Home, scene.Item.Transform.Parent);
        Assert.Equal(Vector3.Zero, scene.Item.Transform.LocalPosition);
        Assert.Equal(0, scene.Drag.countDrag);
    }

    /// <summary>
    /// The pointer at 5.8 is below the top edge at 6, but the item at 6.3 is above it, so the drop
    /// is accepted while the cut is refused. With zero clicks needed, a successful drop would have
    /// switched turning off and counted, which shows that a refused one does neither.
    /// </summary>
    [Fact]
    public void Drop_just_inside_the_edge_with_the_item_outside_starts_no_cut_and_sends_it_home()
    {
        var scene = new CuttingScene(clickTimesToHideItem: 0);

        scene.DragItemTo(new Vector2(0f, 5.8f));

        Assert.False(scene.Lines.IsGrowing);
        Assert.True(scene.Lines.canEnterToDirItem);
        Assert.Same(scene.Home, scene.Item.Transform.Parent);
        Assert.Equal(Vector3.Zero, scene.Item.Transform.LocalPosition);
        Assert.Equal(CoordinateDirection.North_South, scene.Decide.chooseDirection);
        Assert.True(scene.Drag.isAllowClickToChangeDir);
        Assert.Equal(0, scene.Drag.countDrag);
    }

    [Fact]
    public void Drop_outside_while_the_item_has_a_parent_leaves_it_there()
    {
        var scene = new CuttingScene();
        scene.PointAt(scene.ItemPosition);
        scene.Drag.OnBeginDrag();
        // The item gets a new parent in the middle of the drag. A drop outside sends home only an
        // item that has no parent, so this one keeps its place, and the lines set up below are not
        // cleared either.
        var holder = new GameObject(scene.Engine, "Holder");
        scene.Item.Transform.SetParent(holder.Transform);
        scene.Item.Transform.Position = new Vector3(3f, -6f, 0f);
        scene.RendererOne.PositionCount = 2;

        scene.PointAt(OutsideField);
        scene.Drag.OnEndDrag();

        Assert.False(scene.Drag.isDragging);
        Assert.Same(holder.Transform, scene.Item.Transform.Parent);
        Assert.Equal(new Vector2(3f, -6f), scene.ItemPosition);
        Assert.Equal(2, scene.RendererOne.PositionCount);
    }

    [Fact]
    public void No_drag_starts_while_a_cut_grows_or_the_field_rescales()
    {
        var scene = new CuttingScene();
        scene.DragItemTo(InField);
        Vector2 where = scene.ItemPosition;

        // The press is ignored completely here: it does not clear the lines, which would call the
        // growing cut off.
        scene.PointAt(where);
        scene.Drag.OnBeginDrag();
        scene.PointAt(where + new Vector2(1f, 1f));
        scene.Drag.OnDrag();
        Assert.False(scene.Drag.isDragging);
        Assert.Equal(where, scene.ItemPosition);
        Assert.True(scene.Lines.IsGrowing);

        scene.FinishCut();
        scene.BoundaryControl.isScaling = true;
        // The pointer was moved off the item above, so it must return; otherwise the press would
        // miss and the rescale would not be what stops the drag.
        scene.PointAt(scene.ItemPosition);
        scene.Drag.OnBeginDrag();
        Assert.False(scene.Drag.isDragging);
    }

    /// <summary>
    /// An end of drag during a rescale leaves isDragging set, so the same drag can still be dropped
    /// once scaling is over.
    /// </summary>
    [Fact]
    public void End_of_drag_during_a_rescale_is_ignored_and_the_next_one_drops()
    {
        var scene = new CuttingScene();
        scene.PointAt(scene.ItemPosition);
        scene.Drag.OnBeginDrag();
        scene.PointAt(InField);
        scene.Drag.OnDrag();

        scene.BoundaryControl.isScaling = true;
        scene.Drag.OnEndDrag();
        Assert.True(scene.Drag.isDragging);
        Assert.False(scene.Lines.IsGrowing);

        scene.BoundaryControl.isScaling = false;
        scene.Drag.OnEndDrag();
        Assert.False(scene.Drag.isDragging);
        Assert.True(scene.Lines.IsGrowing);
    }

    /// <summary>
    /// Positions within 1e-4 of each other pass, which leaves room for float rounding.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
