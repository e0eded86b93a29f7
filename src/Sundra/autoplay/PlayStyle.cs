using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundra.Autoplay;

/// <summary>What the automatic player does next with the direction item.</summary>
internal enum MoveKind
{
    /// <summary>Nothing yet: look again at the next try.</summary>
    Wait,

    /// <summary>Click the item to turn the direction one step.</summary>
    Turn,

    /// <summary>Drag the item and drop it.</summary>
    Drag,

    /// <summary>A screen control was pressed instead.</summary>
    Pressed,

    /// <summary>A screen control was pressed that changes the field: think about the drop afresh.</summary>
    PressedAndRethink,
}

internal readonly record struct Move(MoveKind Kind, Vector2 From = default, Vector2 To = default, int Steps = 0)
{
    public static Move Wait => new(MoveKind.Wait);

    public static Move Turn(Vector2 item) => new(MoveKind.Turn, item);

    public static Move Drag(Vector2 from, Vector2 to, int steps) => new(MoveKind.Drag, from, to, steps);
}

/// <summary>The pieces of the scene a style looks at, all alive.</summary>
internal readonly record struct PlayScene(DrawLines Lines, DragDirObject Item, PolygonMesh Mesh, PlayerController Ball, Camera Camera);

/// <summary>
/// How the automatic player picks where to drop the item: asked every try while the item is home, it answers with
/// its next move. Each drop has its own think time and its own chance (1 − skill) of being careless.
/// </summary>
internal abstract class PlayStyle(GameEngine engine, Random random, CutPlanner planner, float skill)
{
    /// <summary>Seconds from the item being ready to the first look.</summary>
    public const double MinThink = 0.25;

    // The longest wait for a safe cut.
    private const double MaxThink = 2.0;
    private const float GrowthMargin = 0.3f;
    private const float DefaultBallRadius = 0.15f;

    protected GameEngine Engine => engine;

    protected Random Random => random;

    protected CutPlanner Planner => planner;

    /// <summary>This drop minds nothing.</summary>
    protected bool Careless { get; private set; }

    /// <summary>Past this time the drop takes what it can get.</summary>
    protected double DropBy { get; private set; }

    /// <summary>The item is home again: a new drop begins.</summary>
    public virtual void BeginDrop(double now)
    {
        DropBy = now + MinThink + (MaxThink - MinThink) * random.NextDouble();
        Careless = random.NextDouble() >= skill;
    }

    /// <summary>A new game's scene: what was learnt of the last one goes.</summary>
    public virtual void Forget()
    {
    }

    public abstract Move Next(in PlayScene scene, double now);

    protected static CoordinateDirection CurrentDirection(DrawLines lines) =>
        DecideDirection.Instance is { IsAlive: true } decide ? decide.chooseDirection : lines.directionChosen;

    protected static ReadOnlySpan<Vector2> FieldOf(PolygonMesh mesh) => CollectionsMarshal.AsSpan(mesh.verticesList);

    /// <summary>Predicts the ball over the growth of a cut dropped after a drag of so many steps.</summary>
    protected void PredictBall(ReadOnlySpan<Vector2> field, DrawLines lines, DragDirObject item, PlayerController ball, int steps)
    {
        FollowLines(lines, item);
        float lead = (steps + 3) * engine.FrameDelta;
        float radius = ball.Circle?.radius ?? DefaultBallRadius;
        Vector3 ballPos = ball.Transform.Position;
        Vector2 velocity = ball.Rigidbody?.Velocity ?? Vector2.Zero;
        planner.PredictPath(field, new Vector2(ballPos.X, ballPos.Y), velocity, radius, lead, planner.GrowthSeconds + GrowthMargin);
    }

    /// <summary>Tells the planner how this scene's cut lines grow.</summary>
    private void FollowLines(DrawLines lines, DragDirObject item)
    {
        if (lines.timeWaitingShoot > 0f)
            planner.GrowthSeconds = lines.timeWaitingShoot;
        planner.Easing = lines.moveType;
        if (lines.headLineOne is { } head)
            planner.HeadOffset = Vector2.Distance(head.Position2, item.Transform.Position2);
    }
}
