/*
 * Plays the main scene through the queued Controls and checks how PlayControls turns them into
 * pointer actions on the item and the buttons. The constructor builds the engine and its services
 * and loads the scene; Play then starts a game, and Frames and Carry advance it. Presses are
 * queued and taken in order over the following frames, so tests run a few frames before they look.
 * What a press does depends on the moment: whether a game is on, a button is focused or the item
 * is in hand.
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
    /// The services, the resolver and PlayControls are in place before the scene loads, so its
    /// objects find them from their first frame. The seeded random numbers and in-memory
    /// preferences keep runs repeatable and apart from each other.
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

    /// <summary>
    /// The scene's objects are reached through static Instance members, which would otherwise carry
    /// over into the next test.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    private PointerInput Pointer => _engine.Pointer;
    private static DragDirObject Item => DragDirObject.Instance!;
    /// <summary>
    /// The item's place in screen units, the same units in which PlayControls.Speed is measured per
    /// second.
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
        // A lifted item has no parent and one at home hangs under Item.parent, so the parent tells
        // the two apart throughout these tests.
        Assert.Null(Item.Transform.Parent);

        Carry(new Vector2(0f, 1f), seconds: 0.8f);
        // The item should rise by Speed × 0.8; three quarters of that is asked for, which leaves
        // room for the frames in which the carry starts.
        Assert.True(ItemOnScreen.Y > home.Y + 0.75f * PlayControls.Speed * 0.8f, $"the item only rose to {ItemOnScreen} from {home}");
        _controls.Press(Control.PadA);
        Frames(2);

        Assert.False(Item.isDragging);
        Assert.True(DrawLines.Instance!.IsGrowing);
        Assert.False(_play.IsCarrying);
    }

    /// <summary>
    /// The diagonal (0.7071, 0.7071) has length 1, so it must cover the same distance as a straight
    /// move and not 1.41 times as much.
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
        // Moves away from home first, so the measured stretch starts with the item already under
        // way.
        Carry(new Vector2(0f, 1f), seconds: 0.5f);
        Vector2 from = ItemOnScreen;

        Carry(new Vector2(x, y), seconds: 0.25f);

        Vector2 moved = ItemOnScreen - from;
        Assert.InRange(moved.Length(), PlayControls.Speed * 0.25f - 2f, PlayControls.Speed * 0.25f + 2f);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows about 2.6 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), new Vector2(x, y)) > 0.999f, $"moved {moved}");
    }

    /// <summary>
    /// A focused button comes before the item, whichever of the three action keys is used.
    /// </summary>
    [Theory]
    [InlineData(Control.Space)]
    [InlineData(Control.Enter)]
    [InlineData(Control.PadA)]
    public void In_play_a_button_tabbed_to_takes_the_press_instead_of_the_item(Control press)
    {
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
        // Two tabs reach the second button, so this passes only if both are handled before Enter.
        // An Enter handled early would lift the item, and one handled after a single tab would
        // press the first button.
        _controls.Press(Control.Tab);
        _controls.Press(Control.Tab);
        _controls.Press(Control.Enter);
        Frames(3);
        Assert.True(_engine.IsPaused, "the second button, II, was not pressed");
        UIManager ui = _engine.FindObjectOfType<UIManager>()!;
        ui.ResumeGame();

        _controls.Press(Control.Enter);
        _controls.Press(Control.Tab);
        Frames(3);

        // The item is in hand: the ring waits for it to be dropped, and the drop stays on Enter.
        Assert.True(Item.isDragging);
        Assert.Null(Pointer.Focused);
        // Had the queued Tab focused a button, this Enter would press it instead of dropping the
        // item.
        _controls.Press(Control.Enter);
        Frames(2);
        Assert.False(Item.isDragging);
        Assert.False(_engine.IsPaused);
    }

    /// <summary>
    /// Tilting differs from the action keys here: with a button focused it still goes to the item,
    /// and the focus is cleared.
    /// </summary>
    [Fact]
    public void A_tilt_of_the_arrows_with_a_ring_showing_lifts_the_item_and_lets_go_of_the_ring()
    {
        Play();
        _controls.Press(Control.Tab);
        Frames(2);
        Assert.NotNull(Pointer.Focused);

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
        // Nothing may stay queued, or a leftover press would act in a later frame.
        Assert.Equal(0, _controls.Count);

        // Presses alternate between lifting and dropping, so one lost or doubled earlier would
        // show here as the wrong state.
        _controls.Press(Control.Space);
        Frames(3);
        Assert.True(Item.isDragging);
    }

    /// <summary>
    /// Pausing puts the item back without a drop from the keys. If PlayControls still believed it
    /// was carrying, the next press would be spent as a drop and the item would stay home.
    /// </summary>
    [Fact]
    public void After_a_pause_sent_the_carried_item_home_the_next_press_lifts_it_again()
    {
        Play();
        _controls.Press(Control.Space);
        Frames(3);
        Carry(new Vector2(0f, 1f), seconds: 0.3f);
        _controls.Press(Control.Escape);
        Frames(2);
        Assert.True(_engine.IsPaused);
        Assert.Same(Item.parent, Item.Transform.Parent);
        _engine.FindObjectOfType<UIManager>()!.ResumeGame();
        Frames(2);

        _controls.Press(Control.Space);
        Frames(3);

        Assert.True(Item.isDragging);
        Assert.True(_play.IsCarrying);
    }

    [Fact]
    public void A_drop_outside_the_field_sends_the_item_home_as_a_mouse_drop_does()
    {
        Play();
        Vector2 home = ItemOnScreen;
        _controls.Press(Control.Space);
        Frames(3);
        // 0.3 seconds to the right leaves the item outside the field, so the drop must start no
        // cut.
        Carry(new Vector2(1f, 0f), seconds: 0.3f);
        _controls.Press(Control.Space);
        Frames(2);

        Assert.Same(Item.parent, Item.Transform.Parent);
        Assert.Equal(home, ItemOnScreen);
        Assert.False(DrawLines.Instance!.IsGrowing);
    }

    /// <summary>
    /// A turn steps North_South to East_West and South_West to West_North. The third case switches
    /// turning off and must leave the direction as it was. The parent check shows that the click
    /// did not leave the item lifted.
    /// </summary>
    [Theory]
    [InlineData(true, CoordinateDirection.North_South, CoordinateDirection.East_West)]
    [InlineData(true, CoordinateDirection.South_West, CoordinateDirection.West_North)]
    [InlineData(false, CoordinateDirection.North_South, CoordinateDirection.North_South)]
    public void Turn_clicks_the_item_so_it_turns_only_when_turning_is_allowed(bool allowed, CoordinateDirection before, CoordinateDirection after)
    {
        Play();
        DecideDirection.Instance!.SetDirectionByInputValue(before);
        if (!allowed)
            Item.TurnOffChangeDirection();

        _controls.Press(Control.Turn);
        Frames(3);

        Assert.Equal(after, DecideDirection.Instance!.chooseDirection);
        Assert.Same(Item.parent, Item.Transform.Parent);
    }

    /// <summary>
    /// With no game on, the first arrow focuses the first button, and later ones move from there.
    /// The same arrows in play would carry the item.
    /// </summary>
    [Fact]
    public void Outside_play_the_arrows_move_through_the_buttons_in_reading_order_and_the_gamepads_a_presses_one()
    {
        Frames(2);
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);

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
        Vector2[] shape = [.. PolygonMesh.Instance!.verticesList];

        // These keys go straight to the pointer and not through Controls, so this checks the
        // pointer's own focus handling.
        Pointer.Key("Tab");
        Pointer.Key("Tab");
        Pointer.Key("Enter");
        Frames(2);

        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);
        // The second button in reading order is the field shape's: the field changed, the game did not start.
        Assert.NotEqual(shape, [.. PolygonMesh.Instance!.verticesList]);
        // A pointer press elsewhere on the screen clears the focus.
        Pointer.Press(new Vector2(10f, 500f));
        Frames(1);
        Assert.Null(Pointer.Focused);
    }

    [Theory]
    [InlineData(Control.Space)]
    [InlineData(Control.Enter)]
    [InlineData(Control.PadA)]
    public void On_the_start_screen_and_after_a_game_the_play_key_starts_a_game(Control key)
    {
        Frames(2);
        _controls.Press(key);
        Frames(3);
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        // Pressed to start, not carried into the game: the item stays home.
        Assert.Same(Item.parent, Item.Transform.Parent);
        Assert.False(_play.IsCarrying);

        ShowGameOver();
        _controls.Press(key);
        // The restart takes several frames, and the null-conditional lets the wait go on through
        // any frame without a GameManager. The limit of 120 turns a game that never starts into a
        // failure instead of a hang.
        for (int i = 0; i < 120 && GameManager.Instance?.GameState != GameState.Playing; i++)
            _engine.RunFrame();

        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        // The restart button belongs to the game-over screen, so its being hidden shows that the
        // screen has gone.
        Assert.False(_engine.Find("RestartBtn")!.ActiveInHierarchy);
    }

    [Fact]
    public void Outside_play_left_and_right_step_through_the_buttons_as_down_and_up_do()
    {
        Frames(2);

        _controls.Press(Control.Right);
        Frames(2);
        Assert.Equal("StartGame", Pointer.Focused?.operation);
        _controls.Press(Control.Right);
        Frames(2);
        Assert.Equal("ChangePolygonHandler", Pointer.Focused?.operation);
        _controls.Press(Control.Left);
        Frames(2);
        Assert.Equal("StartGame", Pointer.Focused?.operation);
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);
    }

    /// <summary>
    /// Arrows mean focus moves outside play. If they stayed queued through the game, they would act
    /// as soon as it ended.
    /// </summary>
    [Fact]
    public void Arrows_pressed_in_play_are_spent_there_and_put_no_ring_on_a_button_when_the_game_ends()
    {
        Play();
        foreach (Control c in new[] { Control.Up, Control.Down, Control.Left, Control.Right })
            _controls.Press(c);
        Frames(2);

        // No ring on any button from the death to the game-over screen and after: the ring is drawn round the focused one.
        GameManager.Instance!.GameOver();
        for (int frame = 0; frame < 90; frame++)
        {
            _engine.RunFrame();
            Assert.True(Pointer.Focused is null, $"a ring on {Pointer.Focused?.Owner.Name} {frame} frames after the game ended");
        }
        // Makes sure that the loop really reached the game-over screen; without it the focus
        // checks could pass with no button on show.
        Assert.True(_engine.Find("RestartBtn")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_turn_pressed_on_the_start_screen_does_not_turn_the_item_once_play_starts()
    {
        Frames(2);
        var turns = new List<CoordinateDirection>();
        // Subscribed before the press, so a turn at any point, on the start screen or in play, is
        // recorded.
        GameEvents.DirectionTurned += turns.Add;

        _controls.Press(Control.Turn);
        Frames(2);
        Play();
        Frames(3);

        Assert.Empty(turns);
    }

    [Fact]
    public void A_turn_pressed_while_carrying_is_spent_and_does_not_turn_the_item_once_it_is_home()
    {
        Play();
        var turns = new List<CoordinateDirection>();
        GameEvents.DirectionTurned += turns.Add;
        _controls.Press(Control.Space);
        Frames(3);
        // A short carry to the right ends outside the field, so the next Space sends the item
        // home, where a turn still waiting in the queue would take effect.
        Carry(new Vector2(1f, 0f), seconds: 0.2f);
        _controls.Press(Control.Turn);
        Frames(1);
        _controls.Press(Control.Space);
        Frames(4);

        Assert.Same(Item.parent, Item.Transform.Parent);
        Assert.Empty(turns);
    }

    [Fact]
    public void On_the_start_screen_a_tilted_stick_does_not_pick_the_item_up()
    {
        Frames(2);

        // The tilt is not released, so it is held through all five frames and not just noticed
        // once.
        _controls.Move = new Vector2(0f, 1f);
        Frames(5);

        Assert.False(Pointer.IsDown);
        Assert.False(_play.IsCarrying);
        Assert.False(Item.isDragging);
    }

    [Fact]
    public void An_item_carried_by_the_keys_when_the_game_ends_is_let_go()
    {
        Play();
        _controls.Press(Control.Space);
        Frames(3);
        Carry(new Vector2(0f, 1f), seconds: 0.3f);
        Assert.True(Item.isDragging);

        // The game ends with the virtual pointer still down. It has to be released along with the
        // item, or the next screen would begin with a press in progress.
        GameManager.Instance!.GameOver();
        Frames(2);

        Assert.False(Pointer.IsDown);
        Assert.False(_play.IsCarrying);
        Assert.False(Item.isDragging);
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Busy { CutGrowing, FieldRescaling }

    [Theory]
    [InlineData(Busy.CutGrowing)]
    [InlineData(Busy.FieldRescaling)]
    public void While_a_cut_grows_or_the_field_rescales_the_keys_do_not_take_the_item(Busy busy)
    {
        Play();
        if (busy == Busy.CutGrowing)
        {
            // A real cut: the item is lifted, carried into the field and dropped there.
            _controls.Press(Control.Space);
            Frames(3);
            Carry(new Vector2(0f, 1f), seconds: 0.8f);
            _controls.Press(Control.Space);
            Frames(2);
            Assert.True(DrawLines.Instance!.IsGrowing);
        }
        else
        {
            // Only the flag is set and no rescale runs, so the state lasts for the whole test.
            BoundaryControl.Instance!.isScaling = true;
        }
        var turns = new List<CoordinateDirection>();
        GameEvents.DirectionTurned += turns.Add;

        // Tries the three ways to reach the item in turn: the action key, a tilt and the turn key.
        _controls.Press(Control.Space);
        Frames(2);
        _controls.Move = new Vector2(1f, 0f);
        Frames(2);
        _controls.Move = Vector2.Zero;
        _controls.Press(Control.Turn);
        Frames(2);

        Assert.False(_play.IsCarrying);
        Assert.False(Pointer.IsDown);
        Assert.False(Item.isDragging);
        Assert.Empty(turns);
    }

    /// <summary>
    /// Both presses are made before a frame runs, so the drop has to wait until the lift has gone
    /// through. It then happens at home, which puts the item back under its parent.
    /// </summary>
    [Fact]
    public void Two_presses_inside_one_frame_pick_the_item_up_and_then_drop_it()
    {
        Play();

        _controls.Press(Control.Space);
        _controls.Press(Control.Space);
        Frames(6);

        Assert.False(_play.IsCarrying);
        Assert.False(Item.isDragging);
        Assert.Same(Item.parent, Item.Transform.Parent);
    }

    [Fact]
    public void A_turn_and_a_pick_up_inside_one_frame_turn_the_item_and_then_lift_it()
    {
        Play();
        var turns = new List<CoordinateDirection>();
        GameEvents.DirectionTurned += turns.Add;

        // The turn is a click, a press and a release on the item, and it has to finish before the
        // lift's own press begins. Six frames leave time for both.
        _controls.Press(Control.Turn);
        _controls.Press(Control.Space);
        Frames(6);

        Assert.Single(turns);
        Assert.True(_play.IsCarrying);
        Assert.True(Item.isDragging);
    }

    /// <summary>
    /// Ends the game and waits until the restart button appears, which takes a number of frames,
    /// then runs two more so that the screen is ready for input.
    /// </summary>
    private void ShowGameOver()
    {
        GameManager.Instance!.GameOver();
        for (int i = 0; i < 120 && !_engine.Find("RestartBtn")!.ActiveInHierarchy; i++)
            _engine.RunFrame();
        Frames(2);
    }

    /// <summary>
    /// Starts a game from the start screen and waits until the item can be taken as well, since a
    /// press made before that would be lost to the test. A missing DrawLines counts as not ready.
    /// After 200 frames the wait gives up, and a game that has not started fails the assertion.
    /// </summary>
    private void Play()
    {
        Frames(2);
        Pointer.Key("Space");
        for (int i = 0; i < 200 && !(GameManager.Instance!.GameState == GameState.Playing && (DrawLines.Instance?.canEnterToDirItem ?? false)); i++)
            _engine.RunFrame();
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        Frames(2);
    }

    /// <summary>
    /// Holds a tilt for the given time at 60 frames a second, so 0.25 seconds is 15 frames, then
    /// lets go. Rounding keeps a product that falls a hair below a whole number from losing a
    /// frame.
    /// </summary>
    private void Carry(Vector2 direction, float seconds)
    {
        _controls.Move = direction;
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
