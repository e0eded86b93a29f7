/*
 * Drives WindowInput with scripted devices and checks what comes out: controls in the Controls
 * queue, pointer state, button presses, or calls to a replay viewer. A test fills the fake
 * Devices, calls Feed once per simulated frame, then reads the controls through Taken. Pointer
 * events and overlay keys take effect in the engine's own frame, so those tests call RunFrame
 * after Feed and before they assert. The live flag passed to Feed says whether the player's input
 * may reach the game. The engine, devices and input layer are new for each test, since xunit
 * builds a new instance of the class.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>The window's input layer, fed by devices of the test's own: what the window reads each frame, in, the game's controls and pointer events, out.</summary>
public sealed class WindowInputTests
{
    /// <summary>
    /// A window exactly as large as the virtual screen, so that window and virtual places differ
    /// just in the direction of y.
    /// </summary>
    private static readonly Letterbox Window = new(Screen.Width, Screen.Height);

    private readonly GameEngine _engine = new();
    private readonly Devices _devices = new();
    private readonly WindowInput _input;
    private readonly Controls _controls;

    public WindowInputTests()
    {
        _input = new WindowInput(_engine);
        _controls = Controls.Of(_engine);
    }

    /// <summary>
    /// Empties the queue as it reads, so an assertion sees the presses since the last call and a
    /// second call in a row finds nothing.
    /// </summary>
    private List<Control> Taken()
    {
        var taken = new List<Control>();
        while (_controls.TryTake(out Control c))
            taken.Add(c);
        return taken;
    }

    [Fact]
    public void Every_press_in_the_frames_queue_counts_in_the_order_it_came_however_short()
    {
        // Twenty taps, none of them still held when the frame looks: two or three land in one frame.
        int taps = 0;
        // Frames get 1, 2, 3, 1, 2, 3 taps and so on. Nine frames make 18, the tenth makes 19, and
        // the eleventh stops after one because of the check in the inner loop.
        for (int frame = 0; taps < 20; frame++)
        {
            for (int i = 0; i < 1 + frame % 3 && taps < 20; i++, taps++)
                _devices.Queue.Enqueue(Key.Space);
            _input.Feed(_devices, Window, live: true);
        }

        Assert.Equal(Enumerable.Repeat(Control.Space, 20), Taken());

        _devices.Queue.Enqueue(Key.Tab);
        _devices.Queue.Enqueue(Key.Enter);
        _devices.Queue.Enqueue(Key.R);
        // This key stands for no control: six keys go in here and five controls come out, with the
        // later ones still in order.
        _devices.Queue.Enqueue((Key)290);
        _devices.Queue.Enqueue(Key.Escape);
        _devices.Queue.Enqueue(Key.A);
        _input.Feed(_devices, Window, live: true);
        Assert.Equal([Control.Tab, Control.Enter, Control.Turn, Control.Escape, Control.Left], Taken());
    }

    [Fact]
    public void A_held_arrow_or_tab_steps_on_with_the_desktops_repeat_and_a_held_space_or_enter_presses_once()
    {
        _devices.Queue.Enqueue(Key.Down);
        _devices.Queue.Enqueue(Key.Space);
        _input.Feed(_devices, Window, live: true);
        // Repeated is a set that reading does not empty, so these keys report a repeat in both
        // feeds that follow. Each of those feeds gives Down and, because shift is now held,
        // Backtab; the repeats of Space and Enter give nothing.
        _devices.Repeated.UnionWith([Key.Down, Key.Space, Key.Enter, Key.Tab]);
        _devices.Down.Add(Key.LeftShift);
        _input.Feed(_devices, Window, live: true);
        _input.Feed(_devices, Window, live: true);

        Assert.Equal([Control.Down, Control.Space, Control.Down, Control.Backtab, Control.Down, Control.Backtab], Taken());
    }

    [Fact]
    public void Presses_nobody_takes_stay_few()
    {
        // With nobody taking presses, 200 frames offer 200 of them, and the queue must stop at its
        // limit instead of replaying them all later.
        for (int frame = 0; frame < 200; frame++)
        {
            _devices.Queue.Enqueue(Key.Space);
            _input.Feed(_devices, Window, live: true);
        }

        Assert.Equal(Controls.MaxPending, _controls.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_shift_pressed_before_tab_in_the_same_frame_counts_as_held(bool held, bool queued)
    {
        if (held)
            _devices.Down.Add(Key.LeftShift);
        // The queued shift is not in Down, so KeyDown answers false for it. Backtab can then come
        // only from its place ahead of Tab in the queue.
        if (queued)
            _devices.Queue.Enqueue(Key.RightShift);
        _devices.Queue.Enqueue(Key.Tab);
        _input.Feed(_devices, Window, live: true);

        Assert.Equal([held || queued ? Control.Backtab : Control.Tab], Taken());
    }

    [Theory]
    [InlineData(new[] { Key.F11 }, false)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, false)]
    [InlineData(new[] { Key.Enter }, true)]
    public void F11_and_alt_enter_ask_for_fullscreen_and_the_game_never_sees_them_even_when_nobody_may_play(Key[] keys, bool alt)
    {
        if (alt)
            _devices.Down.Add(Key.RightAlt);
        // The request must come back as Feed's result both when the game is live and when it is
        // not, and the Enter of the chord must not leak through as a control.
        foreach (bool live in new[] { true, false })
        {
            foreach (Key key in keys)
                _devices.Queue.Enqueue(key);
            Assert.True(_input.Feed(_devices, Window, live));
            Assert.Empty(Taken());
        }
        // With the queue empty the request is not repeated, even in the case where alt is still
        // held, so the window does not toggle again.
        Assert.False(_input.Feed(_devices, Window, live: true));
    }

    [Fact]
    public void While_paused_the_keys_go_to_the_overlays_buttons_in_order_and_turning_is_dropped()
    {
        var pressed = new List<string>();
        var ui = new GameObject(_engine, "ui").AddComponent<Recorder>();
        foreach ((string name, string key, float y) in new[] { ("resume", "Escape", 500f), ("quit", "Q", 300f) })
        {
            Button b = new GameObject(_engine, name).AddComponent<Button>();
            (b.position, b.size, b.target, b.operation, b.keys) = (new Vector2(270f, y), new Vector2(200f, 60f), ui, name, [key]);
            ui.Define(name, pressed);
        }
        _engine.IsPaused = true;

        // R is a turn and is dropped. The first Tab rings the upper button, resume at y 500, the
        // second rings quit at y 300, and Enter presses quit. Escape then presses resume, which
        // lists that key, hence quit before resume.
        _devices.Queue.Enqueue(Key.R);
        _devices.Queue.Enqueue(Key.Tab);
        _devices.Queue.Enqueue(Key.Tab);
        _devices.Queue.Enqueue(Key.Enter);
        _devices.Queue.Enqueue(Key.Escape);
        _input.Feed(_devices, Window, live: true);
        _engine.RunFrame();

        Assert.Equal(["quit", "resume"], pressed);
        Assert.Empty(Taken());
    }

    [Fact]
    public void The_gamepads_buttons_are_the_keys_controls_and_its_stick_adds_to_the_arrows()
    {
        _devices.Pad = 0;
        _devices.PadPresses.Add(PadButton.A);
        _devices.PadPresses.Add(PadButton.B);
        _devices.PadPresses.Add(PadButton.Start);
        // The stick's y runs down, so -0.5 becomes 0.5 upwards. The Right key adds (1, 0), and the
        // sum (1, 0.5), about 1.118 long, is cut to length 1: roughly (0.894, 0.447).
        _devices.Stick = new Vector2(0f, -0.5f);
        _devices.Down.Add(Key.Right);

        _input.Feed(_devices, Window, live: true);

        Assert.Equal([Control.PadA, Control.Escape, Control.Pause], Taken());
        Assert.Equal(new Vector2(1f, 0.5f) / new Vector2(1f, 0.5f).Length(), _controls.Move);
    }

    [Fact]
    public void A_window_change_moves_nothing_the_pointer_holds_and_the_next_real_move_does()
    {
        Vector2 mouse = new(100f, 200f);
        _devices.Mouse = mouse;
        _devices.MousePressed = true;
        _devices.MouseHeld = true;
        _input.Feed(_devices, Window, live: true);
        // The fake keeps a flag until the test changes it, so the press must be taken back by hand
        // or the next feed would press again. MouseHeld stays set, so the pointer is still down
        // through the window change.
        _devices.MousePressed = false;
        for (int i = 0; i < WindowInput.SettleFrames; i++)
            _input.Feed(_devices, Window, live: true);
        _engine.RunFrame();
        Vector2 pressedAt = _engine.Pointer.Position;

        // Fullscreen: the picture grows and moves; the pointer stands still on the desktop, so its place in the
        // window and on the picture change, and the window library may tell the new place a few frames late.
        var fullscreen = new Letterbox(1366, 768);
        for (int i = 0; i < WindowInput.SettleFrames; i++)
        {
            // The new place arrives in the fourth frame of the new size, inside the settling time,
            // and must not be taken for a move by the player.
            if (i == 3)
                _devices.Mouse = mouse + new Vector2(400f, 30f);
            _input.Feed(_devices, fullscreen, live: true);
        }
        _engine.RunFrame();
        Assert.Equal(pressedAt, _engine.Pointer.Position);

        // Settling is over, so five pixels are a real move, and the position is now worked out
        // with the fullscreen letterbox.
        _devices.Mouse += new Vector2(5f, 0f);
        _input.Feed(_devices, fullscreen, live: true);
        _engine.RunFrame();
        Assert.Equal(fullscreen.WindowToVirtual(_devices.Mouse), _engine.Pointer.Position);
    }

    [Fact]
    public void Nothing_reaches_the_game_while_nobody_may_play_and_what_waited_is_forgotten()
    {
        // One press already waits in the queue of controls and another in the devices; a feed that
        // is not live must leave neither to be taken.
        _controls.Press(Control.Space);
        _devices.Queue.Enqueue(Key.Space);
        _devices.Mouse = new Vector2(50f, 50f);
        _devices.MousePressed = true;

        _input.Feed(_devices, Window, live: false);
        _engine.RunFrame();

        Assert.Empty(Taken());
        Assert.False(_engine.Pointer.IsDown);
    }

    [Fact]
    public void While_a_replay_is_watched_its_watcher_gets_the_keys_and_clicks_and_the_game_nothing()
    {
        var watcher = new Watcher();
        _engine.Viewer = watcher;
        _engine.Pointer.AcceptsLiveInput = false;
        // R has no meaning for the watcher and is left out, so seven keys give six names.
        foreach (Key key in new[] { Key.Two, Key.P, Key.R, Key.Four, Key.Space, Key.One, Key.Escape })
            _devices.Queue.Enqueue(key);
        _devices.Mouse = new Vector2(100f, 900f);
        _devices.MousePressed = true;
        _devices.MouseHeld = true;

        _input.Feed(_devices, Window, live: false);

        Assert.Equal(["2", "P", "4", "Space", "1", "Escape"], watcher.Keys);
        // The window's y runs down, the virtual screen's up.
        Assert.Equal([new Vector2(100f, Screen.Height - 900f)], watcher.Clicks);
        Assert.Empty(Taken());
        _engine.RunFrame();
        Assert.False(_engine.Pointer.IsDown);

        // A window in the background tells the watcher nothing either.
        _devices.Queue.Enqueue(Key.Two);
        // MousePressed is still true here, so a feed that ignored the away flag would add a second
        // click as well as a seventh key.
        _input.Feed(_devices, Window, live: false, away: true);
        Assert.Equal(6, watcher.Keys.Count);
        Assert.Single(watcher.Clicks);
    }

    /// <summary>
    /// Records the names and places it is given. IsWatching is constantly true, and Changed has
    /// empty accessors because this viewer never raises it.
    /// </summary>
    private sealed class Watcher : IReplayViewer
    {
        public readonly List<string> Keys = new();
        public readonly List<Vector2> Clicks = new();
        public bool IsWatching => true;
        public bool HasEnded => false;
        public event Action? Changed { add { } remove { } }
        public int Speed => 1;
        public bool IsHeld => false;
        public void Key(string key) => Keys.Add(key);
        public void Click(Vector2 at) => Clicks.Add(at);
    }

    /// <summary>
    /// Stands in for the keyboard, mouse and gamepad. Reading a key takes it from Queue, but
    /// everything else keeps its value from feed to feed until the test changes it.
    /// </summary>
    private sealed class Devices : IInputDevices
    {
        public readonly Queue<Key> Queue = new();
        public readonly HashSet<Key> Down = new();
        public readonly HashSet<Key> Repeated = new();
        public readonly List<PadButton> PadPresses = new();

        public Vector2 Mouse { get; set; }
        public bool MousePressed { get; set; }
        public bool MouseReleased { get; set; }
        public bool MouseHeld { get; set; }
        public bool MouseDown => MouseHeld;
        /// <summary>
        /// No gamepad is connected until a test sets an index of 0 or more.
        /// </summary>
        public int Pad { get; set; } = -1;
        public Vector2 Stick { get; set; }

        public Key NextKeyPressed() => Queue.TryDequeue(out Key key) ? key : Key.None;
        public bool KeyDown(Key key) => Down.Contains(key);
        public bool KeyRepeated(Key key) => Repeated.Contains(key);
        public int Gamepad => Pad;
        public bool PadPressed(int pad, PadButton button) => pad == Pad && PadPresses.Contains(button);
        public bool PadDown(int pad, PadButton button) => false;
        /// <summary>
        /// Implemented explicitly because the class already has a property named Stick, and C#
        /// allows no method of that name beside it.
        /// </summary>
        Vector2 IInputDevices.Stick(int pad) => Stick;
    }

    /// <summary>
    /// Logs each operation by name into a list shared by several buttons, so that list shows the
    /// order in which they were pressed.
    /// </summary>
    public sealed class Recorder : Component
    {
        public void Define(string name, List<string> into) => DefineOperation(name, () => into.Add(name));
    }
}
