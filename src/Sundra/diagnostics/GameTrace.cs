/*
 * Listens to game events and turns them into one trace line each, and into counts and busy-frame
 * marks for the frame statistics; either output can be missing. Attach hooks an instance up to the
 * engine and the events, and Close undoes that and ends the trace. Most event handlers write their
 * line at once, between BeginEvent and EndLine, while the flags they set wait for OnFrame, which
 * runs once per frame callback, decides whether the frame was busy and writes the periodic ball
 * line. A scene load only arms a flag, and SceneStarted writes the line later, once per load.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundra.Diagnostics;

/// <summary>
/// The game's side of <c>--trace</c> and <c>--stats</c>: a subscriber of <see cref="GameEvents"/> (and of the cues
/// <see cref="GameSound"/> plays), attached only when one of them is asked for. Writing never draws a random number
/// or changes game state. One per engine, among its services.
/// </summary>
public sealed class GameTrace
{
    /// <summary>
    /// A ball line falls on frame counts divisible by this number, such as 0, 30 and 60, and not on
    /// a count since the last line.
    /// </summary>
    private const int BallEveryFrames = 30;

    /// <summary>
    /// Null once closed. It is set and cleared together with the trace, so a handler that finds a
    /// trace may rely on the engine being there.
    /// </summary>
    private GameEngine? _engine;
    private TraceWriter? _trace;
    private FrameStats? _stats;
    /// <summary>
    /// Set by a scene load and cleared by the first SceneStarted after it, so the event and the
    /// frame callback can both call that method and still give a single line.
    /// </summary>
    private bool _scenePending;
    /// <summary>
    /// True from a shot that started until its cut finishes or a new scene loads; the frames in
    /// between count as busy.
    /// </summary>
    private bool _growing;
    private bool _scaling;
    /// <summary>
    /// Latches any event since the last frame callback. Without it, work that begins and ends
    /// between two callbacks would leave no mark, because the longer-lived flags would already be
    /// false again.
    /// </summary>
    private bool _busyThisFrame;

    private GameTrace(GameEngine engine, TraceWriter? trace, FrameStats? stats)
    {
        _engine = engine;
        _trace = trace;
        _stats = stats;
    }

    /// <summary>A trace or statistics are being kept.</summary>
    public bool IsOn => _engine is not null;

    /// <summary>A trace is being written (worth filling a <see cref="CutRecord"/> for).</summary>
    public bool IsTracing => _trace is not null;

    /// <summary>The engine's trace, or null when none is kept.</summary>
    public static GameTrace? Of(GameEngine engine) => engine.Services.Get<GameTrace>() is { IsOn: true } kept ? kept : null;

    /// <summary>
    /// Call before the first scene loads and before any other observer of the game events, so each line is
    /// written before what other handlers make of the event. Closes the engine's earlier trace; null when neither
    /// a trace nor statistics are asked for. Takes ownership of <paramref name="trace"/>.
    /// </summary>
    public static GameTrace? Attach(GameEngine engine, TraceWriter? trace, FrameStats? stats)
    {
        // Runs even when nothing new is asked for, so a call with two nulls switches tracing off.
        // The closed instance can stay among the services, since Of passes over one that is not
        // on.
        engine.Services.Get<GameTrace>()?.Close();
        if (trace is null && stats is null)
            return null;
        var kept = new GameTrace(engine, trace, stats);
        engine.Services.Set(kept);
        engine.SceneLoaded += kept.OnSceneLoaded;
        engine.AddFrameCallback(kept.OnFrame);
        kept.Subscribe(true);
        return kept;
    }

    /// <summary>Flushes and closes the trace and stops listening. Call at exit.</summary>
    public void Close()
    {
        // Makes a second Close harmless: the engine is null by then, and so is the trace.
        if (_engine is not null)
        {
            // Listening stops before the trace is disposed, so no later event can reach a closed
            // writer.
            _engine.SceneLoaded -= OnSceneLoaded;
            _engine.RemoveFrameCallback(OnFrame);
            Subscribe(false);
        }
        _trace?.Dispose();
        _engine = null;
        _trace = null;
        _stats = null;
    }

    /// <summary>
    /// Both lists must name the same handlers. One missing from the removal list would keep this
    /// instance reachable from the event and still called after Close.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (on)
        {
            GameEvents.SceneStarted += SceneStarted;
            GameEvents.StateChanged += OnStateChanged;
            GameEvents.BallDied += OnBallDied;
            GameEvents.RescaleStarted += OnRescaleStarted;
            GameEvents.RescaleFinished += OnRescaleFinished;
            GameEvents.Scored += OnScored;
            GameEvents.Shot += OnShot;
            GameEvents.CutFinished += OnCutFinished;
            GameEvents.FieldInstalled += FieldInstalled;
            GameEvents.LevelUp += Rescale;
            GameSound.CuePlayed += OnCuePlayed;
        }
        else
        {
            GameEvents.SceneStarted -= SceneStarted;
            GameEvents.StateChanged -= OnStateChanged;
            GameEvents.BallDied -= OnBallDied;
            GameEvents.RescaleStarted -= OnRescaleStarted;
            GameEvents.RescaleFinished -= OnRescaleFinished;
            GameEvents.Scored -= OnScored;
            GameEvents.Shot -= OnShot;
            GameEvents.CutFinished -= OnCutFinished;
            GameEvents.FieldInstalled -= FieldInstalled;
            GameEvents.LevelUp -= Rescale;
            GameSound.CuePlayed -= OnCuePlayed;
        }
    }

    /// <summary>Writes what is buffered to the file.</summary>
    public void Flush() => _trace?.Flush();

    /// <summary>
    /// The scene finished loading and every start step ran. Written by the first frame callback after a
    /// load, or earlier when the state machine's start sequence says so.
    /// </summary>
    private void SceneStarted()
    {
        if (!_scenePending || _engine is null)
            return;
        // Cleared before the trace is checked, so a run that keeps only statistics uses up the
        // pending load as well.
        _scenePending = false;
        TraceWriter? w = _trace;
        if (w is null)
            return;
        GameEngine e = _engine;
        w.BeginEvent(e.FrameCount, (float)e.GameTime, "scene"u8);
        w.String("name"u8, e.ActiveSceneName);
        PolygonMesh? mesh = PolygonMesh.Instance;
        if (mesh is { IsAlive: true })
        {
            // A view straight into the list's storage, not a copy. It holds only while the list is
            // not resized, so it is handed to the writer at once and not kept.
            ReadOnlySpan<Vector2> field = CollectionsMarshal.AsSpan(mesh.verticesList);
            w.Points("field"u8, field);
            WriteBoundInit(w);
            w.Float("sizeMin"u8, mesh.sizeMin);
        }
        else
        {
            // Without a live mesh the same keys are written as nulls, so a scene line has the same
            // set of fields either way.
            w.Null("field"u8);
            w.Null("boundInit"u8);
            w.Null("sizeMin"u8);
        }
        // Only a seeded generator has a seed to report. Reading it draws no number, so the game's
        // random sequence stays as it was.
        if (e.Random is SeededRandom { Seed: int seed })
            w.Number("seed"u8, seed);
        else
            w.Null("seed"u8);
        w.EndLine();
    }

    private void OnShot(RayShot shot) => Shoot(shot.Origin, shot.Direction, shot.PointOne, shot.PointTwo, shot.Started);

    private void Shoot(Vector2 origin, CoordinateDirection direction, Vector2 p1, Vector2 p2, bool started)
    {
        if (_engine is null)
            return;
        // A shot that did not start marks just this frame as busy. Setting the flag for it would
        // leave the following frames busy with no cut to end them.
        if (started)
            _growing = true;
        _busyThisFrame = true;
        TraceWriter? w = _trace;
        if (w is null)
            return;
        Begin(w, "shoot"u8);
        w.Point("origin"u8, origin);
        WriteDirection(w, direction);
        w.Point("p1"u8, p1);
        w.Point("p2"u8, p2);
        w.Bool("started"u8, started);
        w.EndLine();
    }

    private void OnCutFinished(CutOutcome cut) => Cut(cut.Record);

    private void Cut(CutRecord r)
    {
        if (_engine is null)
            return;
        // The flags and the count come before the trace check because statistics may be kept
        // without a trace.
        _growing = false;
        _busyThisFrame = true;
        _stats?.CountCut();
        TraceWriter? w = _trace;
        if (w is null)
            return;
        Begin(w, "cut"u8);
        w.Point("origin"u8, r.Origin);
        WriteDirection(w, r.Direction);
        w.Point("head1"u8, r.HeadOne);
        w.Point("head2"u8, r.HeadTwo);
        w.Point("p1"u8, r.PointOne);
        w.Point("p2"u8, r.PointTwo);
        w.Point("ball"u8, r.Ball);
        w.BeginObject("screen"u8);
        w.Point("sw"u8, r.ScreenSW);
        w.Point("nw"u8, r.ScreenNW);
        w.Point("se"u8, r.ScreenSE);
        w.Point("ne"u8, r.ScreenNE);
        w.EndObject();
        w.Points("field"u8, r.Field);
        w.Bool("canDraw"u8, r.CanDraw);
        w.Point("sentinel"u8, r.Sentinel);
        Span<float> rect = [r.Rect.x, r.Rect.y, r.Rect.width, r.Rect.height];
        w.Floats("rect"u8, rect);
        w.Bool("ballInside"u8, r.BallInside);
        w.Point("p1Final"u8, r.PointOneFinal);
        w.Point("p2Final"u8, r.PointTwoFinal);
        WritePolygonOrNull(w, "rawResult"u8, r.Raw);
        w.Bool("mended"u8, r.Mended);
        WritePolygonOrNull(w, "result"u8, r.Result);
        w.EndLine();
    }

    /// <summary>
    /// The vertices arrive as a span, which cannot be stored in a field, so the line has to be
    /// written during the call.
    /// </summary>
    private void FieldInstalled(ReadOnlySpan<Vector2> vertices, bool scaling, bool toggle)
    {
        if (_engine is null)
            return;
        _busyThisFrame = true;
        TraceWriter? w = _trace;
        if (w is null)
            return;
        Begin(w, "field"u8);
        w.Points("vertices"u8, vertices);
        w.Bool("scaling"u8, scaling);
        w.Bool("toggle"u8, toggle);
        w.EndLine();
    }

    private void Rescale(int level, ReadOnlySpan<Vector2> vertices, int score)
    {
        if (_engine is null)
            return;
        _busyThisFrame = true;
        // Rescales are counted here, once per level-up; the started and finished events only
        // bracket the busy frames.
        _stats?.CountRescale();
        TraceWriter? w = _trace;
        if (w is null)
            return;
        Begin(w, "rescale"u8);
        w.Number("level"u8, level);
        w.Points("vertices"u8, vertices);
        w.Number("score"u8, score);
        w.EndLine();
    }

    private void OnSceneLoaded(string name)
    {
        _scenePending = true;
        // A cut or rescale cut short by the load might never report its end, and its flag would
        // then mark the new scene's frames as busy.
        _growing = false;
        _scaling = false;
    }

    private void OnFrame()
    {
        GameEngine? e = _engine;
        if (e is null)
            return;
        // Goes first so that, when both are due in one callback, the scene line precedes the ball
        // line. It returns at once if the line is already written.
        SceneStarted();
        if (_trace is not null && e.FrameCount % BallEveryFrames == 0)
            WriteBall(_trace, e);
        // Quiet frames are those of play going on by itself; the screens between games build and hide things.
        if (_growing || _scaling || _busyThisFrame || GameManager.Instance is { GameState: not GameState.Playing })
            _stats?.MarkBusy();
        // Reset only after the test above has read it. A cut that finished since the last callback
        // has cleared the growing flag, yet this frame still counts as busy and the next can be
        // quiet.
        _busyThisFrame = false;
        _trace?.FlushIfDue();
    }

    private static void WriteBall(TraceWriter w, GameEngine e)
    {
        GameManager? gm = GameManager.Instance;
        PlayerController? ball = PlayerController.Instance;
        // No line outside play, or when the manager or the ball is missing or destroyed. A ball
        // without a body is written with zero velocity.
        if (gm is not { IsAlive: true } || gm.GameState != GameState.Playing || ball is not { IsAlive: true })
            return;
        Vector3 pos = ball.Transform.Position;
        Vector2 vel = ball.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
        w.BeginEvent(e.FrameCount, (float)e.GameTime, "ball"u8);
        w.Point("pos"u8, new Vector2(pos.X, pos.Y));
        w.Point("vel"u8, vel);
        w.EndLine();
    }

    private void OnStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.GameOver)
            _stats?.CountGame();
        _busyThisFrame = true;
        TraceWriter? w = _trace;
        if (w is null)
            return;
        Begin(w, "state"u8);
        WriteState(w, "new"u8, newState);
        WriteState(w, "old"u8, oldState);
        w.EndLine();
        // Flushed after EndLine, so the game-over line itself is included and a finished game does
        // not wait for the next periodic flush.
        if (newState == GameState.GameOver)
            w.Flush();
    }

    private void OnBallDied(BallDeath death)
    {
        TraceWriter? w = _trace;
        if (w is null)
            return;
        Begin(w, "died"u8);
        // The position is read from the ball now, not taken from the event's argument; if the ball
        // is already gone, null is written.
        PlayerController? ball = PlayerController.Instance;
        if (ball is { IsAlive: true })
        {
            Vector3 pos = ball.Transform.Position;
            w.Point("ball"u8, new Vector2(pos.X, pos.Y));
        }
        else
        {
            w.Null("ball"u8);
        }
        w.EndLine();
    }

    private void OnRescaleStarted()
    {
        _scaling = true;
        _busyThisFrame = true;
    }

    private void OnRescaleFinished()
    {
        _scaling = false;
        _busyThisFrame = true;
    }

    private void OnScored(Score score)
    {
        TraceWriter? w = _trace;
        if (w is null)
            return;
        Begin(w, "score"u8);
        w.Number("score"u8, score.Value);
        w.Number("best"u8, score.Best);
        w.Bool("newBest"u8, score.NewBest);
        w.EndLine();
    }

    private void OnCuePlayed(string name)
    {
        TraceWriter? w = _trace;
        // The pause overlay's clicks fall between frames of play; a replay, never paused, has none to repeat.
        if (w is null || _engine!.InPausedFrame)
            return;
        Begin(w, "sound"u8);
        w.String("name"u8, name);
        w.EndLine();
    }

    /// <summary>
    /// Stamps a line with the current frame and game time. Callers must have found a trace first,
    /// which is what makes the non-null engine certain.
    /// </summary>
    private void Begin(TraceWriter w, ReadOnlySpan<byte> eventName) =>
        w.BeginEvent(_engine!.FrameCount, (float)_engine.GameTime, eventName);

    private static void WriteBoundInit(TraceWriter w)
    {
        if (HoldGameFieldBG.Instance is not { } record)
        {
            w.Null("boundInit"u8);
            return;
        }
        // Four numbers in the order centre x, centre y, extent x, extent y, unlike the cut line's
        // rectangle, which is x, y, width, height.
        Bounds box = record.boundInit;
        Span<float> values = [box.Center.X, box.Center.Y, box.Extents.X, box.Extents.Y];
        w.Floats("boundInit"u8, values);
    }

    private static void WritePolygonOrNull(TraceWriter w, ReadOnlySpan<byte> name, Vector2[]? polygon)
    {
        // Keeps a missing polygon (null) distinct from an empty one, which goes to the writer as a
        // list of no points.
        if (polygon is null)
            w.Null(name);
        else
            w.Points(name, polygon);
    }

    private static void WriteDirection(TraceWriter w, CoordinateDirection d)
    {
        // The names come from the enum members, so renaming a member changes the trace text. A
        // value outside the six is written as its number, so a reader must accept both forms.
        string? name = d switch
        {
            CoordinateDirection.North_South => nameof(CoordinateDirection.North_South),
            CoordinateDirection.East_West => nameof(CoordinateDirection.East_West),
            CoordinateDirection.North_East => nameof(CoordinateDirection.North_East),
            CoordinateDirection.East_South => nameof(CoordinateDirection.East_South),
            CoordinateDirection.South_West => nameof(CoordinateDirection.South_West),
            CoordinateDirection.West_North => nameof(CoordinateDirection.West_North),
            _ => null,
        };
        if (name is null)
            w.Number("direction"u8, (int)d);
        else
            w.String("direction"u8, name);
    }

    private static void WriteState(TraceWriter w, ReadOnlySpan<byte> field, GameState s)
    {
        string? name = s switch
        {
            GameState.Prepare => nameof(GameState.Prepare),
            GameState.Playing => nameof(GameState.Playing),
            GameState.Paused => nameof(GameState.Paused),
            GameState.PreGameOver => nameof(GameState.PreGameOver),
            GameState.GameOver => nameof(GameState.GameOver),
            _ => null,
        };
        if (name is null)
            w.Number(field, (int)s);
        else
            w.String(field, name);
    }
}
