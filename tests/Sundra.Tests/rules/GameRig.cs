using System.Numerics;

namespace Sundra.Tests;

/// <summary>The game scene's field, ball, item and state machine, as fixtures/scenes/game-rig.json lays them out.</summary>
internal sealed class GameRig
{
    public static readonly Vector2[] InitialCorners = [new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f)];

    public GameRig(GameEngine engine, SceneFile scene, ScoreService score, ScriptedRandom random)
    {
        Engine = engine;
        Scene = scene;
        Score = score;
        Random = random;
    }

    public GameEngine Engine { get; }
    public SceneFile Scene { get; }
    public ScoreService Score { get; }
    public ScriptedRandom Random { get; }

    public static PolygonMesh Field => PolygonMesh.Instance!;
    public static HoldGameFieldBG Background => HoldGameFieldBG.Instance!;
    public static BoundaryControl Boundary => BoundaryControl.Instance!;
    public static PlayerController Ball => PlayerController.Instance!;
    public static GameManager Manager => GameManager.Instance!;
    public static DragDirObject Item => DragDirObject.Instance!;
    public static Camera Camera => Field.Owner.Engine.MainCamera!;

    public Rigidbody2D Body => Ball.GetComponent<Rigidbody2D>()!;

    /// <summary>Loads the rig's scene file; the first frame (start steps) has not run yet.</summary>
    public static GameRig Create(
        Vector3? ballAt = null,
        float frameDelta = GameEngine.DefaultFrameTime,
        float sizeMin = 9f,
        bool managerFirst = false)
    {
        var engine = new GameEngine { FrameDelta = frameDelta };
        var random = new ScriptedRandom();
        engine.Random = random;
        var score = new ScoreService(new MemoryPreferences(), ScoreKeys.Best);
        engine.Services.Set(score);
        SceneFixture fixture = SceneFixture.Open("game-rig").Set("GameField", "PolygonMesh", "sizeMin", sizeMin);
        if (ballAt is { } ball)
            fixture.Set("Player", "position", SceneFixture.Json(ball));
        // Listed first, the state machine must still start after everything else.
        if (managerFirst)
            fixture.MoveFirst("GameManager");
        SceneFile scene = fixture.Read();
        engine.SceneResolver = _ => scene;
        engine.LoadSceneNow(scene);
        return new GameRig(engine, scene, score, random);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    /// <summary>Starts the scene and enters Playing, as the play control does.</summary>
    public GameRig Play()
    {
        Engine.RunFrame();
        Manager.GameState = GameState.Playing;
        return this;
    }

    /// <summary>Runs frames until the running rescale has let the ball go again.</summary>
    public void FinishRescale()
    {
        for (int i = 0; i < 1000 && Boundary.IsScalingBoundary; i++)
            Engine.RunFrame();
        Assert.False(Boundary.IsScalingBoundary);
    }

    public static Vector2[] Rect(float minX, float minY, float maxX, float maxY) =>
        [new(minX, maxY), new(maxX, maxY), new(maxX, minY), new(minX, minY)];
}
