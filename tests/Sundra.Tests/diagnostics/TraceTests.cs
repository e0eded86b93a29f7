/*
 * Pins down what GameTrace writes and when, and which frames FrameStats counts as quiet. Most
 * tests attach a trace to a fresh GameEngine, raise GameEvents by hand or through a small
 * component, close the trace and compare the JSON lines that came out. The events are static and
 * so reach across engines, which is why the class resets that state after each test and the replay
 * test also does so between its two runs. A trace must be closed before Lines reads its stream.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Sundra.Tests;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which matters here because the events
/// they raise are static.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class TraceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and Dispose removes it
    /// with the files inside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sundra-trace-").FullName;

    public void Dispose()
    {
        ClassState.ResetAll();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_scene_line_follows_the_start_steps_and_what_they_raised()
    {
        var engine = new GameEngine { Random = new SeededRandom(42) };
        var stream = new MemoryStream();
        GameTrace trace = GameTrace.Attach(engine, new TraceWriter(stream), null)!;
        // The component raises its state change from Start, inside the first frame, so the order
        // of the two lines shows that the scene line waits for the start steps.
        engine.LoadSceneNow(new CodeScene("Level", e => new GameObject(e, "Starter").AddComponent<RaisesPlayingAtStart>()));
        engine.RunFrame();
        // A second frame must add nothing: the scene line is written once, not once per frame.
        engine.RunFrame();
        trace.Close();

        string[] lines = Lines(stream);
        Assert.Equal(
        [
            "{\"frame\":0,\"time\":0,\"event\":\"state\",\"new\":\"Playing\",\"old\":\"Prepare\"}",
            "{\"frame\":0,\"time\":0,\"event\":\"scene\",\"name\":\"Level\",\"field\":null,\"boundInit\":null,\"sizeMin\":null,\"seed\":42}",
        ], lines);
    }

    [Fact]
    public void Each_hook_writes_its_fields_in_order()
    {
        var engine = new GameEngine();
        var stream = new MemoryStream();
        GameTrace trace = GameTrace.Attach(engine, new TraceWriter(stream), null)!;
        // Frames count from 0, so after four runs the hooks report frame 3. The clock starts at 0
        // in the first frame and has then made three steps of about 1/60, which gives the
        // 0.050000004 below.
        for (int i = 0; i < 4; i++)
            engine.RunFrame();

        GameEvents.RaiseShot(new RayShot(new Vector2(0.5f, -1.25f), CoordinateDirection.North_East, new Vector2(0.5f, 6f), new Vector2(4.5f, -1.25f), true));
        GameEvents.RaiseFieldInstalled(new[] { new Vector2(-1f, 1f), new Vector2(1f, 1f), new Vector2(0f, -1f) }, scaling: true, toggle: false);
        GameEvents.RaiseLevelUp(2, new Vector2[] { new(-4.5f, 6f), new(4.5f, 6f), new(0f, -5f) }, 2);
        // A direction the enum does not define is written as its bare number, 9, and the state 7
        // further down likewise, where named values are written as strings.
        GameEvents.RaiseShot(new RayShot(Vector2.Zero, (CoordinateDirection)9, Vector2.Zero, Vector2.Zero, false));
        GameEvents.RaiseBallDied(default);
        GameEvents.RaiseStateChanged(GameState.GameOver, GameState.Playing);
        GameEvents.RaiseStateChanged((GameState)7, GameState.GameOver);
        trace.Close();

        // Whole lines are compared, so a change in field order, number format or spacing fails the
        // test as well as a wrong value.
        Assert.Equal(
        [
            "{\"frame\":3,\"time\":0.050000004,\"event\":\"shoot\",\"origin\":[0.5,-1.25],\"direction\":\"North_East\",\"p1\":[0.5,6],\"p2\":[4.5,-1.25],\"started\":true}",
            "{\"frame\":3,\"time\":0.050000004,\"event\":\"field\",\"vertices\":[[-1,1],[1,1],[0,-1]],\"scaling\":true,\"toggle\":false}",
            "{\"frame\":3,\"time\":0.050000004,\"event\":\"rescale\",\"level\":2,\"vertices\":[[-4.5,6],[4.5,6],[0,-5]],\"score\":2}",
            "{\"frame\":3,\"time\":0.050000004,\"event\":\"shoot\",\"origin\":[0,0],\"direction\":9,\"p1\":[0,0],\"p2\":[0,0],\"started\":false}",
            "{\"frame\":3,\"time\":0.050000004,\"event\":\"died\",\"ball\":null}",
            "{\"frame\":3,\"time\":0.050000004,\"event\":\"state\",\"new\":\"GameOver\",\"old\":\"Playing\"}",
            "{\"frame\":3,\"time\":0.050000004,\"event\":\"state\",\"new\":7,\"old\":\"GameOver\"}",
        ], Lines(stream));
    }

    [Fact]
    public void A_cut_line_holds_the_inputs_before_marking_and_the_outcome()
    {
        var engine = new GameEngine();
        var stream = new MemoryStream();
        GameTrace trace = GameTrace.Attach(engine, new TraceWriter(stream), null)!;
        engine.RunFrame();
        // A 9 by 11 rectangle, cut from north to south through x = 1 with the ball at x = -2, so
        // the left part must be kept.
        Vector2[] field = CutScenario.V(-4.5f, 6f, 4.5f, 6f, 4.5f, -5f, -4.5f, -5f);
        CutInput input = CutScenario.Prepare(field, new Vector2(1f, 0.5f), CoordinateDirection.North_South, new Vector2(-2f, 0f));
        CutResult made = Cut.Make(input);
        // Built after the cut was made, although its field must still be the one from before the
        // split.
        CutRecord record = CutRecord.Of(0, input, made);
        bool inside = record.BallInside;
        Vector2[] result = record.Result!;
        GameEvents.RaiseCutFinished(record);
        trace.Close();

        TraceLine cut = TraceReader.Read(Lines(stream)).Single();
        // EnumerateObject keeps the order of the text, so this checks the order of the fields as
        // well as their names.
        Assert.Equal(
            ["frame", "time", "event", "origin", "direction", "head1", "head2", "p1", "p2", "ball", "screen", "field", "canDraw", "sentinel",
             "rect", "ballInside", "p1Final", "p2Final", "rawResult", "mended", "result"],
            cut.Json.EnumerateObject().Select(p => p.Name));
        Assert.Equal("cut", cut.Event);
        Assert.Equal("North_South", cut.Text("direction"));
        Assert.True(cut.TryPoint("p1", out Vector2 p1));
        Assert.True(cut.TryPoint("head1", out Vector2 head1));
        // The line's end lies on the top wall, straight above the origin (1, 0.5), while its head
        // is 0.3 above the origin.
        Assert.Equal(new Vector2(1f, 6f), p1);
        Assert.Equal(new Vector2(1f, 0.8f), head1);
        Assert.Equal(["sw", "nw", "se", "ne"], cut.Json.GetProperty("screen").EnumerateObject().Select(p => p.Name));
        // Taken before the split wrote its sentinels into the live list.
        Assert.True(cut.TryPolygon("field", out Vector2[] recorded));
        Assert.Equal(field.Length, recorded.Length);
        Assert.DoesNotContain(recorded, v => v.X == 1000f);
        // Shows that the split did write the sentinel, without which the check before it would
        // prove nothing.
        Assert.Contains(made.Marked, v => v == input.Sentinel);
        Assert.True(cut.TryPoint("sentinel", out Vector2 sentinel));
        Assert.Equal(new Vector2(1000f, 1000f), sentinel);
        Assert.Equal(4, cut.Json.GetProperty("rect").GetArrayLength());
        Assert.True(cut.Flag("canDraw"));
        Assert.Equal(inside, cut.Flag("ballInside"));
        Assert.True(cut.TryPolygon("result", out Vector2[] kept));
        Assert.Equal(result.Length, kept.Length);
        // The kept side is the ball's: everything left of x = 1.
        Assert.All(kept, v => Assert.True(v.X <= 1f));
    }

    [Fact]
    public void Score_lines_carry_the_best_the_service_settles_on()
    {
        var engine = new GameEngine();
        var preferences = new MemoryPreferences();
        // Stored before the service is made and reset, so the game starts with a best of 1 to
        // beat.
        preferences.SetInt(ScoreKeys.Best, 1);
        var score = new ScoreService(preferences, ScoreKeys.Best);
        engine.Services.Set(score);
        score.Reset();
        var stream = new MemoryStream();
        GameTrace trace = GameTrace.Attach(engine, new TraceWriter(stream), null)!;
        engine.RunFrame();

        // The first point only equals the best of 1, so newBest is false; the second makes 2,
        // which beats it.
        BoundaryControl.ScorePoint(score);
        BoundaryControl.ScorePoint(score);
        // The reset must write no line of its own, so just two are expected.
        score.Reset();
        trace.Close();

        Assert.Equal(
        [
            "{\"frame\":0,\"time\":0,\"event\":\"score\",\"score\":1,\"best\":1,\"newBest\":false}",
            "{\"frame\":0,\"time\":0,\"event\":\"score\",\"score\":2,\"best\":2,\"newBest\":true}",
        ], Lines(stream));
    }

    [Fact]
    public void Game_over_puts_the_trace_in_the_file()
    {
        var engine = new GameEngine();
        string path = Path.Combine(_dir, "over.jsonl");
        GameTrace trace = GameTrace.Attach(engine, TraceWriter.Open(path), null)!;
        engine.RunFrame();

        GameEvents.RaiseStateChanged(GameState.GameOver, GameState.Playing);

        // The trace is still open for writing here, so the reader has to allow that sharing.
        // Reading before Close is the point: the change to GameOver itself must have pushed the
        // text to the file.
        using (var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            Assert.Contains("\"event\":\"state\",\"new\":\"GameOver\"", new StreamReader(read).ReadToEnd());
        trace.Close();
    }

    [Fact]
    public void A_trace_closed_by_attaching_again_with_nothing_asked_for_hears_nothing_more()
    {
        var engine = new GameEngine();
        var stream = new MemoryStream();
        GameTrace first = GameTrace.Attach(engine, new TraceWriter(stream), null)!;

        // Attaching with neither a writer nor stats gives null, and it also closes the trace that
        // was there.
        Assert.Null(GameTrace.Attach(engine, null, null));

        Assert.False(first.IsOn);
        Assert.Null(GameTrace.Of(engine));
        // With the first trace still listening, these calls would leave lines in the stream.
        GameEvents.RaiseShot(new RayShot(Vector2.One, CoordinateDirection.East_West, Vector2.One, Vector2.One, true));
        GameEvents.RaiseCutFinished(new CutRecord());
        GameEvents.RaiseFieldInstalled([], false, false);
        GameEvents.RaiseLevelUp(1, [], 1);
        GameEvents.RaiseSceneStarted();
        engine.RunFrame();
        // Flushing a closed trace must not throw or write. The stream's bytes can be read even if
        // it was closed, since MemoryStream allows ToArray then.
        first.Flush();
        Assert.False(first.IsTracing);
        Assert.Empty(stream.ToArray());
    }

    [Fact]
    public void Frames_of_a_growth_and_of_its_cut_do_not_count_as_quiet()
    {
        var engine = new GameEngine();
        FrameStats stats = FrameStats.Attach(engine);
        // No writer is given: the trace is attached just to pass the events on to the stats.
        GameTrace.Attach(engine, null, stats);
        var script = new Script(engine);
        // The shot at frame 5 opens a busy stretch that the cut at frame 10 ends, six frames in
        // all; the toggled field at 15 is a stretch of one.
        script.At[5] = () => GameEvents.RaiseShot(new RayShot(Vector2.Zero, CoordinateDirection.North_South, Vector2.UnitY, -Vector2.UnitY, true));
        script.At[10] = () => GameEvents.RaiseCutFinished(new CutRecord());
        script.At[15] = () => GameEvents.RaiseFieldInstalled([], scaling: false, toggle: true);

        for (int i = 0; i < 30; i++)
            engine.RunFrame();

        Assert.Equal(30, stats.Frames);
        // Each busy stretch also takes the frame after it, whose physics step builds what changed.
        Assert.Equal(30 - (6 + 1) - (1 + 1), stats.QuietFrames);
        Assert.Equal(1, stats.Cuts);
    }

    [Fact]
    public void Only_frames_of_play_going_on_by_itself_count_as_quiet()
    {
        GameRig rig = GameRig.Create();
        FrameStats stats = FrameStats.Attach(rig.Engine);
        GameTrace.Attach(rig.Engine, null, stats);

        // The start screen, the change to Playing and the frame after it are not play going on by itself.
        rig.Frames(10);
        GameRig.Manager.GameState = GameState.Playing;
        rig.Frames(1);
        Assert.Equal(0, stats.QuietFrames);

        // The first of these ten frames follows the change to Playing and does not count, which
        // leaves nine. After GameOver the number must stand still.
        rig.Frames(10);
        Assert.Equal(9, stats.QuietFrames);
        GameRig.Manager.GameOver();
        rig.Frames(10);
        Assert.Equal(9, stats.QuietFrames);
    }

    [Fact]
    public void A_replay_writes_the_same_trace_byte_for_byte()
    {
        string recordedTrace = Path.Combine(_dir, "recorded.jsonl");
        string replayPath = Path.Combine(_dir, "run.replay");
        string replayedTrace = Path.Combine(_dir, "replayed.jsonl");
        const int Seed = 90210;

        var engine = NewRun(Seed, new MemoryPreferences(), recordedTrace);
        PointerInput input = engine.Pointer;
        ReplayRecorder recorder = ReplayRecorder.Attach(engine, replayPath, new ReplayHeader("Probe", Seed, 0));
        engine.LoadSceneNow(ProbeScene());
        // Strokes repeat every 20 frames: press at 3, moves from 4 to 8, release at 9, then rest.
        // In 95 frames that makes five strokes, the last released at frame 89.
        for (int frame = 0; frame < 95; frame++)
        {
            if (frame % 20 == 3)
                input.Press(new Vector2(100f + frame, 200f));
            else if (frame % 20 is > 3 and < 9)
                input.Move(new Vector2(100f + frame * 1.5f, 200f + frame * 7.25f));
            else if (frame % 20 == 9)
                input.Release(new Vector2(100f + frame * 1.5f, 260f));
            // The pointer is fed before the frame runs, so that frame already sees it.
            engine.RunFrame();
        }
        recorder.Dispose();
        GameTrace.Of(engine)!.Close();
        // Both runs share one process, so the static state of the first has to go before the
        // second starts.
        ClassState.ResetAll();

        ReplayFile file = ReplayFile.Load(replayPath);
        file.RequireScene("Probe");
        // The seed and preferences come from the file and not from the values above, which proves
        // that the replay file carries what the run needs.
        engine = NewRun(file.Seed, file.CreatePreferences(ScoreKeys.Best), replayedTrace);
        ReplayPlayer.Attach(engine, file);
        engine.LoadSceneNow(ProbeScene());
        // The limit is far above the 95 recorded frames, so it does not cut the replay short.
        HeadlessHost.Run(engine, frames: 10_000);
        GameTrace.Of(engine)!.Close();

        byte[] recorded = File.ReadAllBytes(recordedTrace);
        // Without shots and scores in the recording, two nearly empty files could match and the
        // comparison would say little.
        Assert.Contains("\"event\":\"shoot\"", Encoding.UTF8.GetString(recorded));
        Assert.Contains("\"event\":\"score\"", Encoding.UTF8.GetString(recorded));
        Assert.Equal(recorded, File.ReadAllBytes(replayedTrace));
    }

    /// <summary>
    /// Both runs are set up here in the same order, so they differ only in what is passed in. The
    /// score is reset before the trace is attached.
    /// </summary>
    private static GameEngine NewRun(int seed, IPreferences preferences, string tracePath)
    {
        var engine = new GameEngine { Random = new SeededRandom(seed) };
        var score = new ScoreService(preferences, ScoreKeys.Best);
        engine.Services.Set(score);
        score.Reset();
        GameTrace.Attach(engine, TraceWriter.Open(tracePath), null);
        return engine;
    }

    private static CodeScene ProbeScene() => new("Probe", e => new GameObject(e, "Probe").AddComponent<PointerProbe>());

    private static string[] Lines(MemoryStream stream)
    {
        string text = Encoding.UTF8.GetString(stream.ToArray());
        Assert.EndsWith("\n", text);
        // The last newline is cut off first, or the split would give an extra empty line. An empty
        // stream already fails the check above.
        return text[..^1].Split('\n');
    }


    internal sealed class RaisesPlayingAtStart : Component
    {
        protected override void Start() => GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
    }

    /// <summary>Stands in for the game: reacts to the pointer with random draws and trace hooks.</summary>
    internal sealed class PointerProbe : Component
    {
        private Vector2 _last;
        private int _changes;

        protected override void Update(float dt)
        {
            Vector2 p = Pointer.Position;
            // Leaves before any random draw, so the number of draws depends on the pointer's
            // changes. A replay that lost one would shift the draws after it and change the trace.
            if (p == _last)
                return;
            _last = p;
            // Maps pixels to world units at 54 to the unit: a pointer at (270, 480) lands on about
            // (0, 0).
            var world = new Vector2(p.X / 54f - 5f, p.Y / 54f - 8.888889f);
            var direction = (CoordinateDirection)Random.Range(0, 6);
            GameEvents.RaiseShot(new RayShot(world, direction, world * Random.Value(), -world, true));
            // Counts before it tests, so the third change scores first, then the sixth and so on.
            if (++_changes % 3 == 0)
                BoundaryControl.ScorePoint(ScoreService.Of(Engine));
        }
    }

    private sealed class Script
    {
        /// <summary>
        /// Looked up when a frame runs, so a test can fill it after the script is made. Frames
        /// without an entry do nothing.
        /// </summary>
        public readonly Dictionary<long, Action> At = new();

        public Script(GameEngine engine) =>
            engine.AddFrameCallback(() =>
            {
                if (At.TryGetValue(engine.FrameCount, out Action? action))
                    action();
            });
    }
}
