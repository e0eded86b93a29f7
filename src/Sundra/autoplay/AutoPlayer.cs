using System.Diagnostics.CodeAnalysis;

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
    // How often to look for a drop, and when a field with no room left is given up.
    private const double TryEvery = 0.25;
    private const double GiveUpAfter = 15.0;
    private const double EndRetry = 1.0;

    private readonly GameEngine _engine;
    private readonly Random _random;
    private readonly PointerInput _input;
    private readonly PointerGestures _hand;
    private readonly ScreenControls _screens;
    private readonly PlayStyle _style;
    private readonly Action _frameHandler;

    private GameManager? _seenManager;
    private GameState _seenState;
    private double _stateSince;

    private int _wait;
    private double _readyAt = double.NaN;
    private double _nextTry;

    private AutoPlayer(GameEngine engine, int seed, float skill, int games, AutoPlayStyle style)
    {
        Style = style;
        _engine = engine;
        _random = new Random(seed);
        _input = engine.Pointer;
        Skill = Math.Clamp(skill, 0f, 1f);
        Games = Math.Max(0, games);
        _hand = new PointerGestures(_input);
        _screens = new ScreenControls(engine, _hand);
        var planner = new CutPlanner();
        _style = style == AutoPlayStyle.Adversarial
            ? new AdversarialPlay(engine, _random, planner, Skill, _screens)
            : new NormalPlay(engine, _random, planner, Skill);
        _frameHandler = OnFrame;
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
                _style.Forget();
            _seenManager = gm;
            _seenState = gm.GameState;
            _stateSince = _engine.GameTime;
            _screens.Forget();
            _readyAt = double.NaN;
        }
        if (_hand.IsBusy)
        {
            _hand.Step();
            return;
        }
        float inState = (float)(_engine.GameTime - _stateSince);
        switch (gm.GameState)
        {
            case GameState.Prepare:
                if (inState >= PrepareWait)
                    _screens.StartGame(inState, gm, restart: false);
                break;
            case GameState.GameOver:
                if (inState < GameOverWait)
                    break;
                if (Games > 0 && GamesFinished >= Games)
                    _engine.Quit();
                else
                    _screens.StartGame(inState, gm, restart: true);
                break;
            case GameState.Playing:
                Play();
                break;
        }
    }

    private void Play()
    {
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        // The instances are null once their objects die. What only a frame that acts needs is looked up then.
        DrawLines? lines = DrawLines.Instance;
        DragDirObject? item = DragDirObject.Instance;
        BoundaryControl? boundary = BoundaryControl.Instance;
        if (lines is null || item is null || boundary is null)
            return;
        // A cut under way, a rescale, or the item not yet back home: nothing to do but wait.
        if (!lines.canEnterToDirItem || boundary.isScaling || item.Transform.Parent is null)
        {
            if (!double.IsNaN(_readyAt) && TheRestOfTheScene(out _, out _, out _))
                _readyAt = double.NaN;
            return;
        }

        double now = _engine.GameTime;
        if (double.IsNaN(_readyAt))
        {
            if (!TheRestOfTheScene(out _, out _, out _))
                return;
            _readyAt = now;
            _style.BeginDrop(now);
            _nextTry = now + PlayStyle.MinThink;
        }
        if (now < _nextTry || !TheRestOfTheScene(out PolygonMesh? mesh, out PlayerController? ball, out Camera? camera))
            return;
        _nextTry = now + TryEvery;
        if (now - _readyAt > GiveUpAfter)
        {
            // A field with no room left to drop in: a player would end the game with the header's control.
            _nextTry = now + EndRetry;
            if (!_screens.Press("EndGame") && GameManager.Instance is { GameState: GameState.Playing } game)
                game.GameOver();
            return;
        }
        Move move = _style.Next(new PlayScene(lines, item, mesh, ball, camera), now);
        switch (move.Kind)
        {
            case MoveKind.Turn:
                _hand.Click(move.From);
                _wait = _random.Next(3, 8);
                _nextTry = now;
                break;
            case MoveKind.Drag:
                _hand.Drag(move.From, move.To, move.Steps);
                _readyAt = double.NaN;
                break;
            case MoveKind.PressedAndRethink:
                _readyAt = double.NaN;
                break;
        }
    }

    /// <summary>The scene's pieces a drop needs besides the item, its lines and the boundary; false while one is missing.</summary>
    private bool TheRestOfTheScene([NotNullWhen(true)] out PolygonMesh? mesh, [NotNullWhen(true)] out PlayerController? ball,
        [NotNullWhen(true)] out Camera? camera)
    {
        mesh = PolygonMesh.Instance;
        ball = PlayerController.Instance;
        camera = _engine.MainCamera;
        return mesh is not null && ball is not null && camera is not null;
    }
}
