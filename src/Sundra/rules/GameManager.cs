
namespace Sundra.Rules;

/// <summary>
/// The state of the current game: tells everyone when it changes, ends the game when the ball dies, restarts it
/// by reloading the scene and hides the ball while the field rescales. What must outlive a restart is class-wide.
/// </summary>
public sealed class GameManager : Component
{
    private const float HideDelay = 0.2f;

    private static GameManager? _instance;
    private static int _gameCount;

    static GameManager() => ClassState.OnReset(() =>
    {
        _instance = null;
        isRestart = false;
        _gameCount = 0;
    });

    public static GameManager? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>Set by a restart, consumed by the freshly loaded scene's start sequence.</summary>
    /// <remarks>The design's own class-wide flag, under its name; ClassState resets it.</remarks>
#pragma warning disable CA2211
    public static bool isRestart;
#pragma warning restore CA2211

    /// <summary>Games ended since the process started.</summary>
    public static int GameCount
    {
        get => _gameCount;
        set => _gameCount = value;
    }

    [SceneRange(1, 1000)]
    public int targetFrameRate = 60;
    private GameState _gameState = GameState.Prepare;
    public PlayerController? playerController;
    public GameObject? boundary;
    public GameObject? gameField;

    /// <summary>The ball's particle start size as the scene set it, restored after a rescale.</summary>
    [SceneRange(0, 100)]
    public float originalSizePlayerPar;

    public GameState GameState
    {
        get => _gameState;
        set
        {
            GameState old = _gameState;
            if (value == old)
                return;
            _gameState = value;
            GameEvents.RaiseStateChanged(_gameState, old);
        }
    }

    /// <summary>Last of all start steps: on a restart it enters Playing at once, and the handlers need the field,
    /// the boundary and the start screen in place.</summary>
    public override int StartOrder => int.MaxValue;

    protected override void OnCreated()
    {
        GameManager? registered = Instance;
        if (registered is not null && registered != this)
            registered.Owner.Destroy();
        _instance = this;
    }

    protected override void OnEnabled()
    {
        GameEvents.BallDied += OnBallDied;
        GameEvents.RescaleStarted += HidePlayerForRescale;
        GameEvents.RescaleFinished += ShowPlayerAfterRescale;
    }

    protected override void Start()
    {
        Engine.TargetFrameRate = targetFrameRate;
        ScoreService.Of(Engine).Reset();
        ParticleEmitter? particles = playerController?.GetComponent<ParticleEmitter>();
        if (particles is not null)
            originalSizePlayerPar = particles.startSize;
        PrepareGame();
        GameEvents.RaiseSceneStarted();
    }

    protected override void OnDisabled()
    {
        GameEvents.BallDied -= OnBallDied;
        GameEvents.RescaleStarted -= HidePlayerForRescale;
        GameEvents.RescaleFinished -= ShowPlayerAfterRescale;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
            _instance = null;
    }

    public void PrepareGame()
    {
        GameState = GameState.Prepare;
        if (isRestart)
        {
            isRestart = false;
            GameState = GameState.Playing;
        }
    }

    public void StartGame() => GameState = GameState.Playing;

    public void GameOver()
    {
        StartRoutine(CR_HideObject());
        GameState = GameState.GameOver;
        GameCount++;
    }

    public void RestartGame(float delay)
    {
        isRestart = true;
        StartRoutine(CRRestartGame(delay));
    }

    public void PlayerController_PlayerDied() => GameOver();

    private void OnBallDied(BallDeath death) => PlayerController_PlayerDied();

    private void HidePlayerForRescale() => ActivePlayerController(true);

    private void ShowPlayerAfterRescale() => ActivePlayerController(false);

    /// <summary>Hides the ball while the field rescales (isDisable true) and shows it again after.</summary>
    public void ActivePlayerController(bool isDisable)
    {
        if (playerController is null)
            return;
        SpriteRenderer? sprite = playerController.GetComponent<SpriteRenderer>();
        if (sprite is not null)
            sprite.Enabled = !isDisable;
        ParticleEmitter? particles = playerController.GetComponent<ParticleEmitter>();
        if (particles is not null)
            particles.startSize = isDisable ? 0f : originalSizePlayerPar;
    }

    [Operation]
    public void HidePlayer() => playerController?.Owner.SetActive(false);

    [Operation]
    public void ShowPlayer() => playerController?.Owner.SetActive(true);

    private IEnumerator<Wait> CR_HideObject()
    {
        yield return Wait.Seconds(HideDelay);
        boundary?.SetActive(false);
        gameField?.SetActive(false);
    }

    private IEnumerator<Wait> CRRestartGame(float delay)
    {
        yield return Wait.Seconds(delay);
        Engine.LoadScene(Engine.ActiveSceneName);
    }
}
