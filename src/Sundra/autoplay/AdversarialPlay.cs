using System.Numerics;

namespace Sundra.Autoplay;

/// <summary>
/// The careless, mischievous player (<see cref="MischiefPlanner"/> picks its drops): turns the direction up to a few
/// times before a drop, minds the ball on a share (skill) of its drops, and now and then ends the game or toggles
/// the field from the screen's controls instead.
/// </summary>
internal sealed class AdversarialPlay(GameEngine engine, Random random, CutPlanner planner, float skill, ScreenControls screens)
    : PlayStyle(engine, random, planner, skill)
{
    // Tries at a drop that spares the ball, the most turns before a drop, and one chance in this many at each drop
    // of ending the game or toggling the field instead.
    private const int MischiefTries = 12;
    private const int MostTurns = 5;
    private const int WhimOdds = 300;

    private readonly MischiefPlanner _mischief = new();
    private int _turnsLeft;

    public override void BeginDrop(double now)
    {
        base.BeginDrop(now);
        _turnsLeft = Random.Next(0, MostTurns + 1);
    }

    public override void Forget() => _mischief.Forget();

    public override Move Next(in PlayScene scene, double now)
    {
        int whim = Random.Next(WhimOdds);
        if (whim == 0 && screens.Press("EndGame"))
            return new Move(MoveKind.Pressed);
        if (whim == 1 && screens.Press("ChangePolygonHandler"))
            return new Move(MoveKind.PressedAndRethink);
        Camera camera = scene.Camera;
        Vector2 itemScreen = camera.WorldToScreenPoint(scene.Item.Transform.Position2);
        if (_turnsLeft > 0 && scene.Item.isAllowClickToChangeDir)
        {
            _turnsLeft--;
            return Move.Turn(itemScreen);
        }

        ReadOnlySpan<Vector2> field = FieldOf(scene.Mesh);
        CoordinateDirection current = CurrentDirection(scene.Lines);
        int steps = Random.Next(4, 9);
        PredictBall(field, scene.Lines, scene.Item, scene.Ball, steps);
        Vector3 screenOrigin = camera.ScreenToWorldPoint(Vector3.Zero);
        float pixel = MathF.Abs(camera.ScreenToWorldPoint(new Vector3(1f, 0f, 0f)).X - screenOrigin.X);
        var lift = new Vector2(0f, Planner.ItemLift);

        // Mischief first; the ball only as often as the skill says, or every game would end at its first cut.
        Vector2 origin = default;
        for (int attempt = 0; attempt < MischiefTries; attempt++)
        {
            MischiefPlanner.Drop drop = _mischief.Pick(field, Random, pixel);
            origin = drop.PointerThere ? drop.Point + lift : drop.Point;
            if (Careless || SparesTheBall(field, origin, current))
                break;
        }
        Vector2 target = camera.WorldToScreenPoint(origin - lift);
        // A person's pointer stays on the screen.
        target = Vector2.Clamp(target, Vector2.One, new Vector2(Screen.Width - 1f, Screen.Height - 1f));
        _mischief.Remember(origin);
        return Move.Drag(itemScreen, target, steps);
    }

    /// <summary>True when a cut from the origin keeps clear of the predicted ball, or cannot start at all.</summary>
    private bool SparesTheBall(ReadOnlySpan<Vector2> field, Vector2 origin, CoordinateDirection direction)
    {
        if (!CutGeometry.TryGetLineDirections(direction, out Vector2 one, out Vector2 two) ||
            !PolygonMath.RayCast(field, origin, one, out Vector2 p1) || !PolygonMath.RayCast(field, origin, two, out Vector2 p2))
            return true;
        return Planner.Clearance(origin, one, Vector2.Distance(origin, p1), two, Vector2.Distance(origin, p2), 0f) >= 0f;
    }
}
