using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundra.Autoplay;

/// <summary>
/// Plays the game through the same pointer events as a person: starts a game, drags the direction item
/// from its home into the field over a few frames, turns the direction by clicking when that is allowed,
/// and drops where the predicted ball path leaves both cut lines clear. A skill below 1 mixes in careless
/// drops so that games end. The adversarial style drops where a careless or mischievous person would (see
/// <see cref="MischiefPlanner"/>), minding the ball only as often as its skill says. With a game count it
/// restarts after each game over and quits after the last.
/// It draws from its own generator, so the game's random sequence is the one it would be without it.
/// </summary>
public sealed class AutoPlayer
{
    public const float DefaultSkill = 0.9f;

    private const float PrepareWait = 0.5f;
    private const float GameOverWait = 1.25f;
    private const float ControlRetry = 1.0f;
    private const float GrowthMargin = 0.3f;
    // Screen pixels of the first drag move: past the drag threshold, inside the item.
    private const float StartNudge = 12f;
    // Seconds from the item being ready to the drop: the first look, the longest wait for a safe cut, and how often to look.
    private const double MinThink = 0.25;
    private const double MaxThink = 2.0;
    private const double TryEvery = 0.25;
    private const double GiveUpAfter = 15.0;
    private const float DefaultBallRadius = 0.15f;
    // The adversarial player's tries at a drop that spares the ball, its most turns before a drop, and one
    // chance in this many at each drop of ending the game or toggling the field instead.
    private const int MischiefTries = 12;
    private const int MostTurns = 5;
    private const int WhimOdds = 300;

    private readonly GameEngine _engine;
    private readonly Random _random;
    private readonly PointerInput _input;
    private readonly CutPlanner _planner = new();
    private readonly MischiefPlanner _mischief = new();
    private readonly Action _frameHandler;
    private readonly CoordinateDirection[] _choices = new CoordinateDirection[4];

    private GameManager? _seenManager;
    private GameState _seenState;
    private double _stateSince;
    private bool _controlPressed;
    private bool _fallbackUsed;
    private double _controlAt;

    private Gesture _gesture;
    private int _step;
    private int _steps;
    private Vector2 _from;
    private Vector2 _to;
    private int _wait;
    private double _readyAt = double.NaN;
    private double _dropBy;
    private double _nextTry;
    private bool _careless;
    private int _turnsLeft;
    private List<Vector2>? _surveyed;

    private AutoPlayer(GameEngine engine, int seed, float skill, int games, AutoPlayStyle style)
    {
        Style = style;
        _engine = engine;
        _random = new Random(seed);
        _input = engine.Pointer;
        Skill = Math.Clamp(skill, 0f, 1f);
        Games = Math.Max(0, games);
        _frameHandler = OnFrame;
    }

    private enum Gesture
    {
        None,
        Dragging,
        Clicking,
    }

    public float Skill { get; }

    public AutoPlayStyle Style { get; }

    /// <summary>Games to play before quitting; 0 plays on until the run is stopped.</summary>
    public int Games { get; }

    public int GamesFinished { get; private set; }

    /// <summary>Starts playing from the next frame on (a per-frame callback, so it lives across scene loads).</summary>
    public static AutoPlayer Attach(GameEngine engine, int seed, float skill = DefaultSkill, int games = 0,
        AutoPlayStyle style = AutoPlayStyle.Normal)
    {
        var player = new AutoPlayer(engine, seed, skill, games, style);
        player._input.AcceptsLiveInput = false;
        engine.AddFrameCallback(player._frameHandler);
        return player;
    }

    private void OnFrame()
    {
        GameManager? gm = GameManager.Instance;
        if (gm is not { IsAlive: true })
            return;
        if (!ReferenceEquals(gm, _seenManager) || gm.GameState != _seenState)
        {
            if (gm.GameState == GameState.GameOver)
                GamesFinished++;
            if (!ReferenceEquals(gm, _seenManager))
                _mischief.Forget();
            _seenManager = gm;
            _seenState = gm.GameState;
            _stateSince = _engine.GameTime;
            _controlPressed = false;
            _fallbackUsed = false;
            _readyAt = double.NaN;
        }
        if (_gesture != Gesture.None)
        {
            StepGesture();
            return;
        }
        float inState = (float)(_engine.GameTime - _stateSince);
        switch (gm.GameState)
        {
            case GameState.Prepare:
                if (inState >= PrepareWait)
                    UseControl("StartGame", inState, gm, restart: false);
                break;
            case GameState.GameOver:
                if (inState < GameOverWait)
                    break;
                if (Games > 0 && GamesFinished >= Games)
                    _engine.Quit();
                else
                    UseControl("RestartGame", inState, gm, restart: true);
                break;
            case GameState.Playing:
                Play();
                break;
        }
    }

    /// <summary>Presses the screen control bound to the operation; calls the state machine itself when there is none or it did nothing.</summary>
    private void UseControl(string operation, float inState, GameManager gm, bool restart)
    {
        if (!_controlPressed)
        {
            _controlPressed = true;
            _controlAt = inState;
            Button? button = FindShowingButton(operation);
            if (button is not null)
            {
                Click(button.position);
                return;
            }
        }
        else if (_fallbackUsed || inState - _controlAt < ControlRetry)
        {
            return;
        }
        _fallbackUsed = true;
        if (restart)
            gm.RestartGame(0.2f);
        else
            gm.StartGame();
    }

    private readonly List<Button> _buttons = new();

    private Button? FindShowingButton(string operation)
    {
        _engine.FindObjectsOfType(_buttons);
        foreach (Button b in _buttons)
            if (b.IsShowing && b.operation == operation)
                return b;
        return null;
    }

    private void Play()
    {
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        DrawLines? lines = DrawLines.Instance;
        DragDirObject? item = DragDirObject.Instance;
        BoundaryControl? boundary = BoundaryControl.Instance;
        PolygonMesh? mesh = PolygonMesh.Instance;
        PlayerController? ball = PlayerController.Instance;
        Camera? camera = _engine.MainCamera;
        if (lines is not { IsAlive: true } || item is not { IsAlive: true } || boundary is not { IsAlive: true } ||
            mesh is not { IsAlive: true } || ball is not { IsAlive: true } || camera is null)
            return;
        // A cut under way, a rescale, or the item not yet back home: nothing to do but wait.
        if (!lines.canEnterToDirItem || boundary.isScaling || item.Transform.Parent is null)
        {
            _readyAt = double.NaN;
            return;
        }

        double now = _engine.GameTime;
        if (double.IsNaN(_readyAt))
        {
            // Each drop gets its own think time and its own chance of being careless.
            _readyAt = now;
            _dropBy = now + MinThink + (MaxThink - MinThink) * _random.NextDouble();
            _careless = _random.NextDouble() >= Skill;
            _nextTry = now + MinThink;
            _surveyed = null;
            _turnsLeft = Style == AutoPlayStyle.Adversarial ? _random.Next(0, MostTurns + 1) : 0;
        }
        if (now < _nextTry)
            return;
        _nextTry = now + TryEvery;
        if (now - _readyAt > GiveUpAfter)
        {
            // A field with no room left to drop in: a player would end the game with the header's control.
            _nextTry = now + ControlRetry;
            if (FindShowingButton("EndGame") is { } end)
                Click(end.position);
            else if (GameManager.Instance is { GameState: GameState.Playing } game)
                game.GameOver();
            return;
        }
        if (Style == AutoPlayStyle.Adversarial)
        {
            PlayMischief(now, lines, item, mesh, ball, camera);
            return;
        }
        bool lastChance = now >= _dropBy;
        if (_careless && !lastChance)
            return;
        CutPlanner.Care care = _careless ? CutPlanner.Care.Careless
            : lastChance ? CutPlanner.Care.LeastRisky : CutPlanner.Care.Careful;

        ReadOnlySpan<Vector2> field = CollectionsMarshal.AsSpan(mesh.verticesList);
        CoordinateDirection current = DecideDirection.Instance is { IsAlive: true } decide ? decide.chooseDirection : lines.directionChosen;
        int choices = FillChoices(current, item.isAllowClickToChangeDir);

        int steps = _random.Next(4, 9);
        if (!ReferenceEquals(_surveyed, mesh.verticesList))
        {
            // The cuts that can be made stay the same until the field changes; only the ball moves.
            Vector3 viewMin = camera.ScreenToWorldPoint(new Vector3(1f, 1f, 0f));
            Vector3 viewMax = camera.ScreenToWorldPoint(new Vector3(Screen.Width - 1f, Screen.Height - 1f, 0f));
            var jitter = new Vector2((float)_random.NextDouble(), (float)_random.NextDouble());
            _planner.Survey(field, _choices.AsSpan(0, choices), new Vector2(viewMin.X, viewMin.Y), new Vector2(viewMax.X, viewMax.Y), jitter);
            // A thin field can slip between the grid's rows: with nothing found, look again elsewhere next time.
            _surveyed = _planner.CandidateCount > 0 ? mesh.verticesList : null;
        }
        PredictBall(field, lines, item, ball, steps);
        if (!_planner.TryPlan(care, out CutPlanner.Plan plan))
            return;

        Vector2 itemScreen = camera.WorldToScreenPoint(item.Transform.Position2);
        if (plan.Direction != current)
        {
            // One click turns the direction one step; plan again once it has turned.
            Turn(itemScreen, now);
            return;
        }
        BeginDrag(itemScreen, camera.WorldToScreenPoint(plan.Origin - new Vector2(0f, _planner.ItemLift)), steps);
    }

    /// <summary>Predicts the ball over the growth of a cut dropped after a drag of so many steps.</summary>
    private void PredictBall(ReadOnlySpan<Vector2> field, DrawLines lines, DragDirObject item, PlayerController ball, int steps)
    {
        FollowLines(lines, item);
        float lead = (steps + 3) * _engine.FrameDelta;
        float radius = ball.GetComponent<CircleCollider2D>()?.radius ?? DefaultBallRadius;
        Vector3 ballPos = ball.Transform.Position;
        Vector2 velocity = ball.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
        _planner.PredictPath(field, new Vector2(ballPos.X, ballPos.Y), velocity, radius, lead, _planner.GrowthSeconds + GrowthMargin);
    }

    private void Turn(Vector2 itemScreen, double now)
    {
        Click(itemScreen);
        _wait = _random.Next(3, 8);
        _nextTry = now;
    }

    private void BeginDrag(Vector2 from, Vector2 to, int steps)
    {
        _from = from;
        _to = to;
        _steps = steps;
        _step = 0;
        _gesture = Gesture.Dragging;
        _input.Press(_from);
        _readyAt = double.NaN;
    }

    private void PlayMischief(double now, DrawLines lines, DragDirObject item, PolygonMesh mesh, PlayerController ball, Camera camera)
    {
        int whim = _random.Next(WhimOdds);
        if (whim == 0 && FindShowingButton("EndGame") is { } end)
        {
            Click(end.position);
            return;
        }
        if (whim == 1 && FindShowingButton("ChangePolygonHandler") is { } toggle)
        {
            Click(toggle.position);
            _readyAt = double.NaN;
            return;
        }
        Vector2 itemScreen = camera.WorldToScreenPoint(item.Transform.Position2);
        if (_turnsLeft > 0 && item.isAllowClickToChangeDir)
        {
            _turnsLeft--;
            Turn(itemScreen, now);
            return;
        }

        ReadOnlySpan<Vector2> field = CollectionsMarshal.AsSpan(mesh.verticesList);
        CoordinateDirection current = DecideDirection.Instance is { IsAlive: true } decide ? decide.chooseDirection : lines.directionChosen;
        int steps = _random.Next(4, 9);
        PredictBall(field, lines, item, ball, steps);
        Vector3 screenOrigin = camera.ScreenToWorldPoint(Vector3.Zero);
        float pixel = MathF.Abs(camera.ScreenToWorldPoint(new Vector3(1f, 0f, 0f)).X - screenOrigin.X);
        var lift = new Vector2(0f, _planner.ItemLift);

        // Mischief first; the ball only as often as the skill says, or every game would end at its first cut.
        Vector2 origin = default;
        for (int attempt = 0; attempt < MischiefTries; attempt++)
        {
            MischiefPlanner.Drop drop = _mischief.Pick(field, _random, pixel);
            origin = drop.PointerThere ? drop.Point + lift : drop.Point;
            if (_careless || SparesTheBall(field, origin, current))
                break;
        }
        Vector2 target = camera.WorldToScreenPoint(origin - lift);
        // A person's pointer stays on the screen.
        target = Vector2.Clamp(target, Vector2.One, new Vector2(Screen.Width - 1f, Screen.Height - 1f));
        _mischief.Remember(origin);
        BeginDrag(itemScreen, target, steps);
    }

    /// <summary>True when a cut from the origin keeps clear of the predicted ball, or cannot start at all.</summary>
    private bool SparesTheBall(ReadOnlySpan<Vector2> field, Vector2 origin, CoordinateDirection direction)
    {
        if (!CutGeometry.TryGetLineDirections(direction, out Vector2 one, out Vector2 two) ||
            !PolygonMath.RayCast(field, origin, one, out Vector2 p1) || !PolygonMath.RayCast(field, origin, two, out Vector2 p2))
            return true;
        return _planner.Clearance(origin, one, Vector2.Distance(origin, p1), two, Vector2.Distance(origin, p2), 0f) >= 0f;
    }

    /// <summary>Tells the planner how this scene's cut lines grow.</summary>
    private void FollowLines(DrawLines lines, DragDirObject item)
    {
        if (lines.timeWaitingShoot > 0f)
            _planner.GrowthSeconds = lines.timeWaitingShoot;
        _planner.Easing = lines.moveType;
        if (lines.headLineOne is { } head)
            _planner.HeadOffset = Vector2.Distance(head.Position2, item.Transform.Position2);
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

    private void Click(Vector2 screen)
    {
        _from = screen;
        _to = screen;
        _gesture = Gesture.Clicking;
        _input.Press(screen);
    }

    private void StepGesture()
    {
        if (_gesture == Gesture.Clicking)
        {
            _input.Release(_to);
            _gesture = Gesture.None;
            return;
        }
        if (_step == 0)
        {
            // The drag begins where the pointer first passes the drag threshold, and that must still be on the item.
            _step++;
            _input.Move(_from + StartNudge * Vector2.Normalize(_to - _from + new Vector2(0f, 1e-3f)));
            return;
        }
        if (_step <= _steps)
        {
            _input.Move(Vector2.Lerp(_from, _to, (float)_step / _steps));
            _step++;
            return;
        }
        _input.Release(_to);
        _gesture = Gesture.None;
    }
}
