using System.Numerics;

namespace Sundra.Rules;

/// <summary>The direction item was dropped in the field and both rays were cast.</summary>
public readonly record struct RayShot(Vector2 Origin, CoordinateDirection Direction, Vector2 PointOne, Vector2 PointTwo, bool Started);

/// <summary>The cut lines start growing from <see cref="Origin"/> toward both points, over <see cref="Seconds"/>.</summary>
public readonly record struct Growth(Vector2 Origin, Vector2 PointOne, Vector2 PointTwo, float Seconds);

/// <summary>The ball touched a growing cut line: where the ball was, the line and the nearest point of it.</summary>
public readonly record struct BallDeath(Vector2 Ball, GameObject? Line, Vector2 Contact);

/// <summary>A point was scored: the score after it, the best the game settles on and whether that is a new best.</summary>
public readonly record struct Score(int Value, int Best, bool NewBest);

/// <summary>
/// A growth reached its end and the cut geometry ran. <see cref="Applied"/> is false when the ball died during the
/// growth: the field stays as it was. The areas are worked out only when asked for.
/// </summary>
public readonly struct CutOutcome(CutRecord record)
{
    public CutRecord Record { get; } = record;

    public bool Applied => Record.Result is not null;

    /// <summary>The field before the cut.</summary>
    public ReadOnlySpan<Vector2> OldField => Record.Field;

    /// <summary>The field after the cut; empty when the cut was not applied.</summary>
    public ReadOnlySpan<Vector2> NewField => Record.Result;

    public float OldArea => Record.FieldArea;

    public float RemovedArea => Applied ? MathF.Max(0f, OldArea - Record.ResultArea) : 0f;

    /// <summary>The removed part as a share of the old field, 0 to 1.</summary>
    public float RemovedShare
    {
        get
        {
            float old = OldArea;
            return old > 0f ? Math.Clamp(RemovedArea / old, 0f, 1f) : 0f;
        }
    }
}

public delegate void FieldInstalledHandler(ReadOnlySpan<Vector2> vertices, bool scaling, bool toggle);

public delegate void LevelUpHandler(int level, ReadOnlySpan<Vector2> field, int score);

/// <summary>
/// Everything that happens in a game, raised once by the component that knows and heard by every observer: the
/// game's own components, the trace, the sound and the effects. Handlers run in the order they subscribed, inside
/// the raising call; an event nobody listens to costs one test. Cleared by <see cref="ClassState"/>.
/// </summary>
public static class GameEvents
{
    static GameEvents() => ClassState.OnReset(Clear);

    /// <summary>The scene finished loading and the state machine's start sequence ran.</summary>
    public static event Action? SceneStarted;

    /// <summary>The game state changed: (new, old).</summary>
    public static event Action<GameState, GameState>? StateChanged;

    /// <summary>The player took the direction item from its home: the pointer's world point.</summary>
    public static event Action<Vector2>? ItemPickedUp;

    /// <summary>A click turned the cut direction: the new direction.</summary>
    public static event Action<CoordinateDirection>? DirectionTurned;

    /// <summary>The item was dropped in the field and its rays cast (whether or not a cut started).</summary>
    public static event Action<RayShot>? Shot;

    /// <summary>
    /// A drop started no cut and the item went home: over the field (the cut could not be made) or elsewhere.
    /// Raised after <see cref="Shot"/> for a drop in the field.
    /// </summary>
    public static event Action<Vector2, bool>? DropRejected;

    public static event Action<Growth>? GrowthStarted;

    /// <summary>The lines stopped growing: true when they reached their points, false when called off.</summary>
    public static event Action<bool>? GrowthEnded;

    /// <summary>A growth reached its end and the cut geometry ran (also after the ball died).</summary>
    public static event Action<CutOutcome>? CutFinished;

    /// <summary>A polygon was installed as the field: by a cut, by a rescale step (scaling) or by the polygon toggle.</summary>
    public static event FieldInstalledHandler? FieldInstalled;

    /// <summary>The field became small enough and starts growing back; the ball stands still.</summary>
    public static event Action? RescaleStarted;

    /// <summary>The rescale reached its end: the new level, the field it ended on and the score after its point.</summary>
    public static event LevelUpHandler? LevelUp;

    /// <summary>The rescale is over and the ball moves again.</summary>
    public static event Action? RescaleFinished;

    public static event Action<Score>? Scored;

    /// <summary>The ball bounced off a wall: where and the wall's normal toward the ball.</summary>
    public static event Action<Vector2, Vector2>? BallBounced;

    public static event Action<BallDeath>? BallDied;

    /// <summary>A screen control was pressed (the engine's buttons; its event is the one home of that).</summary>
    public static event Action<Button>? ButtonPressed
    {
        add => Button.Pressed += value;
        remove => Button.Pressed -= value;
    }

    /// <summary>
    /// A screen control asks for the other field shape: the design's event of <c>UIManager</c>, kept here so the
    /// field's polygon toggle hears the rules, not the screens.
    /// </summary>
    public static event Action? ChangePolygon;

    /// <summary>The game was paused (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged;

    internal static void RaiseSceneStarted() => SceneStarted?.Invoke();

    internal static void RaiseStateChanged(GameState newState, GameState oldState) => StateChanged?.Invoke(newState, oldState);

    internal static void RaiseItemPickedUp(Vector2 at) => ItemPickedUp?.Invoke(at);

    internal static void RaiseDirectionTurned(CoordinateDirection direction) => DirectionTurned?.Invoke(direction);

    internal static void RaiseShot(in RayShot shot) => Shot?.Invoke(shot);

    internal static void RaiseDropRejected(Vector2 at, bool overField) => DropRejected?.Invoke(at, overField);

    internal static void RaiseGrowthStarted(in Growth growth) => GrowthStarted?.Invoke(growth);

    internal static void RaiseGrowthEnded(bool completed) => GrowthEnded?.Invoke(completed);

    internal static void RaiseCutFinished(CutRecord record) => CutFinished?.Invoke(new CutOutcome(record));

    internal static void RaiseFieldInstalled(ReadOnlySpan<Vector2> vertices, bool scaling, bool toggle) =>
        FieldInstalled?.Invoke(vertices, scaling, toggle);

    internal static void RaiseRescaleStarted() => RescaleStarted?.Invoke();

    internal static void RaiseLevelUp(int level, ReadOnlySpan<Vector2> field, int score) => LevelUp?.Invoke(level, field, score);

    internal static void RaiseRescaleFinished() => RescaleFinished?.Invoke();

    /// <summary>Raise after the score service took the point; <paramref name="bestBefore"/> is its best before it.</summary>
    internal static void RaiseScored(int score, int bestBefore) =>
        Scored?.Invoke(new Score(score, Math.Max(bestBefore, score), score > bestBefore));

    internal static void RaiseBallBounced(Vector2 at, Vector2 normal) => BallBounced?.Invoke(at, normal);

    internal static void RaiseBallDied(in BallDeath death) => BallDied?.Invoke(death);

    internal static void RaiseChangePolygon() => ChangePolygon?.Invoke();

    internal static void RaisePauseChanged(bool paused) => PauseChanged?.Invoke(paused);

    private static void Clear()
    {
        SceneStarted = null;
        StateChanged = null;
        ItemPickedUp = null;
        DirectionTurned = null;
        Shot = null;
        DropRejected = null;
        GrowthStarted = null;
        GrowthEnded = null;
        CutFinished = null;
        FieldInstalled = null;
        RescaleStarted = null;
        LevelUp = null;
        RescaleFinished = null;
        Scored = null;
        BallBounced = null;
        BallDied = null;
        PauseChanged = null;
        ChangePolygon = null;
    }
}
