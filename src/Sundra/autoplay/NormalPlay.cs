using System.Numerics;

namespace Sundra.Autoplay;

/// <summary>
/// The normal player: surveys the cuts that can be made from a grid of drop points (once per field), predicts the
/// ball's path over the growth and takes the cut that removes the most while both lines stay clear of the ball,
/// turning the direction first when the best cut needs another. Past its think time it takes the cut that passes
/// the ball widest; a careless drop takes any.
/// </summary>
internal sealed class NormalPlay(GameEngine engine, Random random, CutPlanner planner, float skill)
    : PlayStyle(engine, random, planner, skill)
{
    private readonly CoordinateDirection[] _choices = new CoordinateDirection[4];
    private List<Vector2>? _surveyed;

    public override void BeginDrop(double now)
    {
        base.BeginDrop(now);
        _surveyed = null;
    }

    public override Move Next(in PlayScene scene, double now)
    {
        bool lastChance = now >= DropBy;
        if (Careless && !lastChance)
            return Move.Wait;
        CutPlanner.Care care = Careless ? CutPlanner.Care.Careless
            : lastChance ? CutPlanner.Care.LeastRisky : CutPlanner.Care.Careful;

        ReadOnlySpan<Vector2> field = FieldOf(scene.Mesh);
        CoordinateDirection current = CurrentDirection(scene.Lines);
        int choices = FillChoices(current, scene.Item.isAllowClickToChangeDir);

        int steps = Random.Next(4, 9);
        if (!ReferenceEquals(_surveyed, scene.Mesh.verticesList))
        {
            // The cuts that can be made stay the same until the field changes; only the ball moves.
            Vector3 viewMin = scene.Camera.ScreenToWorldPoint(new Vector3(1f, 1f, 0f));
            Vector3 viewMax = scene.Camera.ScreenToWorldPoint(new Vector3(Screen.Width - 1f, Screen.Height - 1f, 0f));
            var jitter = new Vector2((float)Random.NextDouble(), (float)Random.NextDouble());
            Planner.Survey(field, _choices.AsSpan(0, choices), new Vector2(viewMin.X, viewMin.Y), new Vector2(viewMax.X, viewMax.Y), jitter);
            // A thin field can slip between the grid's rows: with nothing found, look again elsewhere next time.
            _surveyed = Planner.CandidateCount > 0 ? scene.Mesh.verticesList : null;
        }
        PredictBall(field, scene.Lines, scene.Item, scene.Ball, steps);
        if (!Planner.TryPlan(care, out CutPlanner.Plan plan))
            return Move.Wait;

        Vector2 itemScreen = scene.Camera.WorldToScreenPoint(scene.Item.Transform.Position2);
        // One click turns the direction one step; plan again once it has turned.
        if (plan.Direction != current)
            return Move.Turn(itemScreen);
        return Move.Drag(itemScreen, scene.Camera.WorldToScreenPoint(plan.Origin - new Vector2(0f, Planner.ItemLift)), steps);
    }

    private int FillChoices(CoordinateDirection current, bool canTurn)
    {
        _choices[0] = current;
        if (!canTurn)
            return 1;
        switch (current)
        {
            case CoordinateDirection.North_South:
            case CoordinateDirection.East_West:
                _choices[1] = current == CoordinateDirection.North_South ? CoordinateDirection.East_West : CoordinateDirection.North_South;
                return 2;
            case CoordinateDirection.North_East:
            case CoordinateDirection.East_South:
            case CoordinateDirection.South_West:
            case CoordinateDirection.West_North:
                // Clicks step a corner cut a quarter turn; the first step is the cheapest to reach.
                _choices[1] = NextCorner(current);
                _choices[2] = NextCorner(_choices[1]);
                _choices[3] = NextCorner(_choices[2]);
                return 4;
            default:
                return 1;
        }
    }

    private static CoordinateDirection NextCorner(CoordinateDirection d) => d switch
    {
        CoordinateDirection.North_East => CoordinateDirection.East_South,
        CoordinateDirection.East_South => CoordinateDirection.South_West,
        CoordinateDirection.South_West => CoordinateDirection.West_North,
        _ => CoordinateDirection.North_East,
    };
}
