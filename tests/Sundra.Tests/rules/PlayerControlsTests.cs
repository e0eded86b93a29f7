/*
 * Runs the main scene with live keys and pointer, and checks pausing, the quit question, dragging
 * and that a paused game replays identically. Key and Click feed one input and run one frame;
 * PlayAWhile starts a game first. RunFrame still handles input while paused, but the frame count,
 * game time and frame callbacks stand still, and the tests use these to tell a held game from a
 * running one. The last test builds its own engines and compares two traces, resetting static
 * state before each run.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class PlayerControlsTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly PointerInput _input;
    /// <summary>
    /// Raised by a frame callback, so it shows whether callbacks still run during a pause.
    /// </summary>
    private int _callbacks;

    public PlayerControlsTests()
    {
        _engine = new GameEngine { Random = new SeededRandom(5) };
        _engine.Services.Set(new ScoreService(new MemoryPreferences(), ScoreKeys.Best));
        _input = _engine.Pointer;
        SceneFile scene = SceneFile.Load("main");
        // The resolver gives back the one scene already read, whatever name is asked for.
        _engine.SceneResolver = _ => scene;
        _engine.LoadSceneNow(scene);
        _engine.AddFrameCallback(() => _callbacks++);
        _engine.RunFrame();
    }

    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// Find also returns hidden objects, which lets the tests assert that the overlay is not
    /// showing.
    /// </summary>
    private GameObject Overlay => _engine.Find("PauseOverlay")!;

    private GameObject Confirm => _engine.Find("QuitConfirm")!;

    /// <summary>A mouse click on a showing button, by its object's name.</summary>
    private void Click(string name)
    {
        // Press and release reach the engine in the same frame, at the button's own position, so
        // the click does not depend on the layout.
        Vector2 at = _engine.Find(name)!.GetComponent<Button>()!.position;
        _input.Press(at);
        _input.Release(at);
        _engine.RunFrame();
    }

    private static Vector3 BallAt => PlayerController.Instance!.Transform.Position;

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _engine.RunFrame();
    }

    private void Key(string key)
    {
        _input.Key(key);
        _engine.RunFrame();
    }

    private void PlayAWhile()
    {
        // One frame for the key and 30 more carry the start through to Playing.
        Key("Space");
        Frames(30);
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
    }

    [Theory]
    [InlineData("P")]
    [InlineData("Escape")]
    public void Pause_stops_game_time_until_resumed(string key)
    {
        PlayAWhile();
        // Listening starts once play is under way, so the list should hold just one pause and one
        // resume.
        var told = new List<bool>();
        GameEvents.PauseChanged += told.Add;
        Key(key);
        Assert.True(_engine.IsPaused);
        Assert.True(Overlay.ActiveInHierarchy);
        (long frame, double time, Vector3 ball, int callbacks) = (_engine.FrameCount, _engine.GameTime, BallAt, _callbacks);

        // Two seconds' worth of frames at 60 a second must change none of the four values, the
        // ball's position included.
        Frames(120);

        Assert.Equal((frame, time, ball, callbacks), (_engine.FrameCount, _engine.GameTime, BallAt, _callbacks));
        Key("P");
        Assert.False(_engine.IsPaused);
        Assert.False(Overlay.ActiveInHierarchy);
        Assert.Equal([true, false], told);
        // The frame that handles the resuming key does not itself count; the next one does, and it
        // moves the ball again.
        Assert.Equal(frame, _engine.FrameCount);
        _engine.RunFrame();
        Assert.Equal(frame + 1, _engine.FrameCount);
        Assert.NotEqual(ball, BallAt);
    }

    [Fact]
    public void Escape_pauses_and_escape_on_the_overlay_resumes()
    {
        PlayAWhile();
        Key("Escape");
        Assert.True(_engine.IsPaused);

        Key("Escape");

        Assert.False(_engine.IsPaused);
        Assert.False(Overlay.ActiveInHierarchy);
        Assert.False(_engine.IsQuitRequested);
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("QuitBackBtn")]
    public void Quitting_a_game_under_way_asks_first_and_going_back_shows_the_overlay_again(string back)
    {
        // Every step is checked with its counterpart: the question hides the overlay, and going
        // back hides the question but keeps the game paused. Quitting from there must ask again,
        // and only QuitConfirmBtn requests the quit.
        PlayAWhile();
        Key("P");

        Click("QuitPausedBtn");
        Assert.False(_engine.IsQuitRequested);
        Assert.True(Confirm.ActiveInHierarchy);
        Assert.False(Overlay.ActiveInHierarchy);
        // Only the question answers now.
        Assert.Equal(["QuitBackBtn", "QuitConfirmBtn"], _engine.FindObjectsOfType<Button>().Where(b => b.IsShowing).Select(b => b.Owner.Name).Order());

        if (back == "Escape")
            Key("Escape");
        else
            Click(back);
        Assert.False(Confirm.ActiveInHierarchy);
        Assert.True(Overlay.ActiveInHierarchy);
        Assert.True(_engine.IsPaused);
        Assert.False(_engine.IsQuitRequested);

        Click("QuitPausedBtn");
        Click("QuitConfirmBtn");
        Assert.True(_engine.IsQuitRequested);
    }

    [Fact]
    public void With_the_keys_the_ring_goes_from_quit_to_back_so_two_presses_of_enter_do_not_quit()
    {
        PlayAWhile();
        Key("P");
        // Tab is pressed until the ring reaches the quit button, so the test does not depend on
        // the order of the overlay's buttons.
        while (_input.Focused?.Owner.Name != "QuitPausedBtn")
            Key("Tab");

        Key("Enter");
        // The ring moves to the harmless answer when the question opens. A second Enter therefore
        // goes back, and the ring returns to the button that asked.
        Assert.Equal("QuitBackBtn", _input.Focused?.Owner.Name);
        Key("Enter");

        Assert.False(_engine.IsQuitRequested);
        Assert.True(Overlay.ActiveInHierarchy);
        Assert.Equal("QuitPausedBtn", _input.Focused?.Owner.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_start_and_game_over_screens_escape_rings_quit_and_a_second_key_quits_at_once(bool afterAGame)
    {
        if (afterAGame)
        {
            PlayAWhile();
            GameManager.Instance!.GameOver();
            // The game-over screen comes up some time after GameOver, so 90 frames pass before its
            // restart button is checked.
            Frames(90);
            Assert.True(_engine.Find("RestartBtn")!.ActiveInHierarchy);
        }

        // No game is under way to lose, so there is no question here: Escape only moves the ring
        // to QuitBtn, and Enter then quits.
        Key("Escape");
        Assert.False(_engine.IsQuitRequested);
        Assert.Equal("QuitBtn", _input.Focused?.Owner.Name);

        Key("Enter");
        Frames(1);
        Assert.True(_engine.IsQuitRequested);
    }

    [Fact]
    public void A_focus_loss_in_play_shows_the_same_overlay_and_elsewhere_nothing()
    {
        // Before play there is nothing to hold, so the request is dropped; it must not pause the
        // game once play starts either.
        _engine.RequestPause();
        Assert.False(_engine.IsPaused);

        PlayAWhile();
        _engine.RequestPause();

        Assert.True(_engine.IsPaused);
        Assert.True(Overlay.ActiveInHierarchy);
    }

    [Fact]
    public void A_scripted_run_is_never_held()
    {
        PlayAWhile();
        // Turning live input off once play is under way leaves the game running but makes it
        // ignore both the pause key and the focus-loss request.
        _input.AcceptsLiveInput = false;

        Key("P");
        _engine.RequestPause();

        Assert.False(_engine.IsPaused);
    }

    [Fact]
    public void While_paused_the_pointer_reaches_only_buttons_and_nothing_fed_is_recorded()
    {
        var recorded = new List<(long Frame, InputEventKind Kind)>();
        _input.Recorder = new ListRecorder(recorded);
        PlayAWhile();
        Vector3 home = DragDirObject.Instance!.Transform.Position;
        Camera camera = _engine.MainCamera!;
        Vector2 item = camera.WorldToScreenPoint(new Vector2(home.X, home.Y));
        Key("P");
        // Clearing after the pause leaves only what is recorded while paused, which must be
        // nothing.
        recorded.Clear();

        // This is a complete drag from the item's own screen position. In play it would lift the
        // item, so an unmoved item shows that the pause held it back.
        _input.Press(item);
        _input.Move(item + new Vector2(0f, 200f));
        _input.Release(item + new Vector2(0f, 200f));
        Frames(3);

        Assert.False(DragDirObject.Instance.isDragging);
        Assert.Equal(home, DragDirObject.Instance.Transform.Position);
        Assert.Empty(recorded);
    }

    [Fact]
    public void An_item_carried_when_the_game_pauses_goes_home()
    {
        PlayAWhile();
        Vector3 home = DragDirObject.Instance!.Transform.Position;
        Vector2 item = _engine.MainCamera!.WorldToScreenPoint(new Vector2(home.X, home.Y));
        _input.Press(item);
        // The item has to be in hand before the pause, or its being at home afterwards would prove
        // nothing.
        _input.Move(item + new Vector2(0f, 40f));
        _engine.RunFrame();
        Assert.True(DragDirObject.Instance.isDragging);

        Key("P");

        Assert.False(DragDirObject.Instance.isDragging);
        Assert.Equal(home, DragDirObject.Instance.Transform.Position);
    }

    /// <summary>
    /// Each offset is about 60 points long (the diagonal is 59.4). Press and move arrive in one
    /// frame, so the drag has to begin from where the press landed, not from where the pointer is
    /// now.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(60f, 0f)]
    [InlineData(-42f, 42f)]
    public void A_fast_drag_picks_the_item_up_from_its_first_move(float dx, float dy)
    {
        PlayAWhile();
        Vector3 home = DragDirObject.Instance!.Transform.Position;
        Vector2 item = _engine.MainCamera!.WorldToScreenPoint(new Vector2(home.X, home.Y));

        _input.Press(item);
        _input.Move(item + new Vector2(dx, dy));
        _engine.RunFrame();

        Assert.True(DragDirObject.Instance.isDragging);
    }

    [Fact]
    public void While_paused_only_the_overlay_answers_keys_and_presses()
    {
        PlayAWhile();
        Key("P");
        var showing = _engine.FindObjectsOfType<Button>().Where(b => b.IsShowing).Select(b => b.Owner.Name).Order().ToArray();
        Assert.Equal(["QuitPausedBtn", "ResumeBtn"], showing);

        var focused = new HashSet<string>();
        // Four Tabs go round the two buttons twice. A step onto anything else, or onto nothing,
        // would add a third name to the set.
        for (int i = 0; i < 4; i++)
        {
            Key("Tab");
            focused.Add(_input.Focused?.Owner.Name ?? "none");
        }
        Assert.Equal(["QuitPausedBtn", "ResumeBtn"], focused.Order().ToArray());
        // Where the header's end control shows during play.
        _input.Press(new Vector2(60f, 858f));
        _input.Release(new Vector2(60f, 858f));
        Frames(2);

        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        Assert.False(_engine.IsQuitRequested);
    }

    [Fact]
    public void A_paused_run_and_its_replay_write_the_same_trace()
    {
        // Plays one seeded game and returns its trace. The run without live input ignores P and
        // takes 2 + 40 + 1 + 90 = 133 frames; the live run adds 31 paused frames, which must leave
        // no mark.
        string Run(bool live)
        {
            // Both runs share one process, so the static state of the first is cleared before the
            // second builds its engine.
            ClassState.ResetAll();
            var stream = new MemoryStream();
            var engine = new GameEngine { Random = new SeededRandom(5) };
            var prefs = new MemoryPreferences();
            engine.Services.Set<IPreferences>(prefs);
            engine.Services.Set(new ScoreService(prefs, ScoreKeys.Best));
            PointerInput input = engine.Pointer;
            input.AcceptsLiveInput = live;
            GameTrace traced = GameTrace.Attach(engine, new TraceWriter(stream), null)!;
            GameSound sound = GameSound.Attach(engine, new AudioCues(new SilentAudioDevice()), prefs);
            SceneFile scene = SceneFile.Load("main");
            engine.SceneResolver = _ => scene;
            engine.LoadSceneNow(scene);
            void Frames(int count)
            {
                for (int i = 0; i < count; i++)
                    engine.RunFrame();
            }
            Frames(2);
            input.Key("Space");
            Frames(40);
            input.Key("P");
            Frames(1);
            Assert.Equal(live, engine.IsPaused);
            if (live)
            {
                // What a replay never sees: the paused frames and the press that resumes.
                Frames(30);
                input.Key("P");
                Frames(1);
                Assert.False(engine.IsPaused);
            }
            Frames(90);
            // The trace is flushed before its bytes are read, otherwise buffered entries would be
            // missing from the string.
            traced.Flush();
            string trace = System.Text.Encoding.UTF8.GetString(stream.ToArray());
            sound.Close();
            traced.Close();
            return trace;
        }

        string paused = Run(live: true);
        string replayed = Run(live: false);

        // Two empty traces would also be equal, so this makes sure that something was written.
        Assert.Contains("\"button\"", paused);
        Assert.Equal(replayed, paused);
    }

    private sealed class ListRecorder(List<(long, InputEventKind)> into) : IInputRecorder
    {
        /// <summary>
        /// Keeps the frame and kind only; position and key are dropped because the test asks just
        /// whether anything came through.
        /// </summary>
        public void Record(long frame, InputEventKind kind, float x, float y, string? key) => into.Add((frame, kind));
    }
}
