/*
 * Drives the loaded main scene through the control queue and checks what PlayControls makes of it:
 * lifting, carrying, dropping and turning the item, and moving focus between buttons. The
 * constructor wires services and controls before loading the scene; most tests then call Play to
 * reach a running game. Input goes in through _controls or Pointer and takes effect only as Frames
 * steps the engine, so the asserts come after a few frames. Results are read from static instances
 * such as DragDirObject.Instance, which Dispose resets between tests.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>Keyboard and gamepad play on the shipped scene, headless: controls in, the game's own pointer handlers out.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class PlayControlsTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Controls _controls;
    private readonly PlayControls _play;

    /// <summary>
    /// Services, the scene resolver and PlayControls are all in place before LoadSceneNow, so
    /// whatever the scene looks up while loading is already there. The fixed seed and in-memory
    /// preferences keep runs repeatable and off the disk.
    /// </summary>
    public PlayControlsTests()
    {
        _engine = new GameEngine { Random = new SeededRandom(5) };
        var prefs = new MemoryPreferences();
        _engine.Services.Set<IPreferences>(prefs);
        var score = new ScoreService(prefs, ScoreKeys.Best);
        score.Reset();
        _engine.Services.Set(score);
        _engine.SceneResolver = SceneFile.Load;
        _play = PlayControls.Attach(_engine);
        _controls = Controls.Of(_engine);
        _engine.LoadSceneNow("main");
    }

    public void Dispose() => ClassState.ResetAll();

    private PointerInput Pointer => _engine.Pointer;
    private static DragDirObject Item => DragDirObject.Instance!;
    /// <summary>
    /// Screen points, not world units, because PlayControls.Speed is compared with distances
    /// measured here. Y grows upward, as the lift in the first test relies on.
    /// </summary>
    private Vector2 ItemOnScreen => _engine.MainCamera!.WorldToScreenPoint(Item.Transform.Position2);

    [Fact]
    public void Action_picks_the_item_up_the_arrows_carry_it_into_the_field_and_action_drops_it_to_start_a_cut()
    {
        Play();
        Vector2 home = ItemOnScreen;

        _controls.Press(Control.Space);
        Frames(3);
        Assert.True(Item.isDragging);
        Assert.Null(Item.Transform.Parent);

        // 0.8 seconds is 48 frames. The bound below asks for only three quarters of the full
        // distance, 0.6 times Speed, since this test is about the direction and the drop; the
        // theory below measures the speed closely.
        Carry(new Vector2(0f, 1f), seconds: 0.8f);
        Assert.True(ItemOnScreen.Y > home.Y + 0.75f * PlayControls.Speed * 0.8f, $"the item only rose to {ItemOnScreen} from {home}");
        _controls.Press(Control.PadA);
        Frames(2);

        Assert.False(Item.isDragging);
        Assert.True(DrawLines.Instance!.IsGrowing);
        Assert.False(_play.IsCarrying);
    }

    /// <summary>
    /// The diagonal has length 1 (0.7071 on each axis), so all three rows expect the same distance.
    /// A quarter of a second is 15 frames, and the length may differ from Speed * 0.25 by 2 points
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.7071f, 0.7071f)]
    public void The_item_moves_at_the_speed_that_crosses_the_field_in_about_a_second(float x, float y)
    {
        Play();
        _controls.Press(Control.Space);
        Frames(3);
        // The item is first carried up, so the measured stretch starts with it already in hand and
        // away from its home.
        Carry(new Vector2(0f, 1f), seconds: 0.5f);
        Vector2 from = ItemOnScreen;

        Carry(new Vector2(x, y), seconds: 0.25f);

        Vector2 moved = ItemOnScreen - from;
        Assert.InRange(moved.Length(), PlayControls.Speed * 0.25f - 2f, PlayControls.Speed * 0.25f + 2f);
        // Both vectors have unit length, so the dot product is the cosine of the angle between
        // them; 0.999 allows about 2.5 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), new Vector2(x, y)) > 0.999f, $"moved {moved}");
    }

    [Theory]
    [InlineData(Control.Space)]
    [InlineData(Control.Enter)]
    [InlineData(Control.PadA)]
    public void In_play_a_button_tabbed_to_takes_the_press_instead_of_the_item(Control press)
    {
        // One Tab in play rings EndGame, so a press that reaches the button takes the game out of
        // Playing. A press that reached the item instead would clear its parent and set
        // isDragging.
        Play();
        _controls.Press(Control.Tab);
        Frames(2);
        Assert.Equal("EndGame", Pointer.Focused?.operation);

        _controls.Press(press);
        Frames(3);

        Assert.False(Item.isDragging);
        Assert.Same(Item.parent, Item.Transform.Parent);
        Assert.NotEqual(GameState.Playing, GameManager.Instance!.GameState);
    }

    [Fact]
    public void Tab_then_enter_inside_one_frame_press_the_button_and_enter_then_tab_lift_the_item_first()
    {
        Play();
        // All three presses are queued before any frame runs, so Enter has to act on the focus the
        // two Tabs leave behind. Had they been skipped, the item would be lifted and the game
        // would not pause.
        _controls.Press(Control.Tab);
        _controls.Press(Control.Tab);
        _controls.Press(Control.Enter);
        Frames(3);
        Assert.True(_engine.IsPaused, "the second button, II, was not pressed");
        UIManager ui = _engine.FindObjectOfType<UIManager>()!;
        // Resuming directly, not by a key, leaves the control queue empty for the reversed order
        // tested next.
        ui.ResumeGame();

        _controls.Press(Control.Enter);
        _controls.Press(Control.Tab);
        Frames(3);

        // The item is in hand: the ring waits for it to be dropped, and the drop stays on Enter.
        Assert.True(Item.isDragging);
        Assert.Null(Pointer.Focused);
        // This Enter has to reach the item: isDragging turns false, and the game staying unpaused
        // shows that no ringed button took the press.
        _controls.Press(Control.Enter);
        Frames(2);
        Assert.False(Item.isDragging);
        Assert.False(_engine.IsPaused);
    }

    [Fact]
    public void A_tilt_of_the_arrows_with_a_ring_showing_lifts_the_item_and_lets_go_of_the_ring()
    {
        Play();
        _controls.Press(Control.Tab);
        Frames(2);
        Assert.NotNull(Pointer.Focused);

        // Move is a held state, unlike the queued presses, so it stays tilted for all three
        // frames.
        _controls.Move = new Vector2(0f, 1f);
        Frames(3);

        Assert.True(Item.isDragging);
        Assert.Null(Pointer.Focused);
    }

    [Fact]
    public void Every_press_counts_even_two_inside_one_frame()
    {
        Play();
        Vector2 home = ItemOnScreen;
        // Pick up and drop at once, twice: the item is lifted and put back home both times.
        _controls.Press(Control.Space);
        _controls.Press(Control.Space);
        Frames(6);
        Assert.False(Item.isDragging);
        Assert.Equal(home, ItemOnScreen);
        Assert.Equal(0, _controls.Count);

        // One more press lifts the item, so the two before it left no half-finished state behind.
        _controls.Press(Control.Space);
        Frames(3);
        Assert.True(Item.isDragging);
    }

    [Fact]
    public void A_drop_outside_the_field_sends_the_item_home_as_a_mouse_drop_does()
    {
        Play();
        Vector2 home = ItemOnScreen;
        _controls.Press(Control.Space);
        Frames(3);
        // 0.3 seconds is 18 frames to the right, which ends outside the field. The drop therefore
        // starts no cut, and the item gets back both its parent and its exact screen position.
        Carry(new Vector2(1f, 0f), seconds: 0.3f);
        _controls.Press(Control.Space);
        Frames(2);

        Assert.Same(Item.parent, Item.Transform.Parent);
        Assert.Equal(home, ItemOnScreen);
        Assert.False(DrawLines.Instance!.IsGrowing);
    }

    [Theory]
    [InlineData(true, CoordinateDirection.North_South, CoordinateDirection.East_West)]
    [InlineData(true, CoordinateDirection.South_West, CoordinateDirection.West_North)]
    [InlineData(false, CoordinateDirection.North_South, CoordinateDirection.North_South)]
    public void Turn_clicks_the_item_so_it_turns_only_when_turning_is_allowed(bool allowed, CoordinateDirection before, CoordinateDirection after)
    {
        // The direction is set after Play, so the start of the game cannot replace it. With
        // turning allowed, North_South becomes East_West and South_West becomes West_North;
        // otherwise it stays as set. The parent check shows that the click did not turn into a
        // carry.
        Play();
        DecideDirection.Instance!.SetDirectionByInputValue(before);
        if (!allowed)
            Item.TurnOffChangeDirection();

        _controls.Press(Control.Turn);
        Frames(3);

        Assert.Equal(after, DecideDirection.Instance!.chooseDirection);
        Assert.Same(Item.parent, Item.Transform.Parent);
    }

    [Fact]
    public void Outside_play_the_arrows_move_through_the_buttons_in_reading_order_and_the_gamepads_a_presses_one()
    {
        Frames(2);
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);

        // With nothing focused, the first Down lands on the first button instead of skipping it;
        // the second moves on and Up goes back.
        _controls.Press(Control.Down);
        Frames(2);
        Assert.Equal("StartGame", Pointer.Focused?.operation);
        _controls.Press(Control.Down);
        Frames(2);
        Assert.Equal("ChangePolygonHandler", Pointer.Focused?.operation);
        _controls.Press(Control.Up);
        Frames(2);
        Assert.Equal("StartGame", Pointer.Focused?.operation);

        // The arrows did not pick the item up: there was no play to pick it up in.
        Assert.Same(Item.parent, Item.Transform.Parent);
        _controls.Press(Control.PadA);
        Frames(3);
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        Assert.Same(Item.parent, Item.Transform.Parent);
    }

    [Fact]
    public void Enter_presses_the_button_tab_moved_to_instead_of_the_one_that_lists_it()
    {
        Frames(2);
        // The spread copies the vertices into a new array. Keeping the list itself would compare
        // it with its own later contents.
        Vector2[] shape = [.. PolygonMesh.Instance!.verticesList];

        Pointer.Key("Tab");
        Pointer.Key("Tab");
        Pointer.Key("Enter");
        Frames(2);

        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);
        // The second button in reading order is the field shape's: the field changed, the game did not start.
        Assert.NotEqual(shape, [.. PolygonMesh.Instance!.verticesList]);
        // A pointer press on an empty spot lets go of the ring that the keys put up.
        Pointer.Press(new Vector2(10f, 500f));
        Frames(1);
        Assert.Null(Pointer.Focused);
    }

    private void Play()
    {
        Frames(2);
        Pointer.Key("Space");
        // Playing alone is not enough: the cut lines must also accept the item, and a missing
        // DrawLines counts as not ready. The 200-frame limit keeps a game that never starts from
        // hanging the run.
        for (int i = 0; i < 200 && !(GameManager.Instance!.GameState == GameState.Playing && (DrawLines.Instance?.canEnterToDirItem ?? false)); i++)
            _engine.RunFrame();
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        Frames(2);
    }

    private void Carry(Vector2 direction, float seconds)
    {
        _controls.Move = direction;
        // Seconds become frames at 60 a second, rounded so that float error cannot lose one: 0.25
        // gives 15.
        Frames((int)MathF.Round(seconds * 60f));
        _controls.Move = Vector2.Zero;
        // The last move is delivered in the frame after it was made.
        Frames(1);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _engine.RunFrame();
    }
}
