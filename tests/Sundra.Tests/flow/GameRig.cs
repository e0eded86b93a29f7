/*
 * Builds a small playable scene in code and drives it frame by frame for the tests. Create sets up
 * an engine with scripted random draws and an in-memory score, then loads a scene whose objects
 * come from Build. No frame has run at that point, so a test can still change settings; Play then
 * runs the first frame and enters the Playing state, and Frames and FinishRescale move time on.
 * The game's components are reached through their static instances, so only one rig can be in use
 * at a time, and test classes must reset that state afterwards.
 */
using System.Numerics;
using Sundra.Platform;

namespace Sundra.Tests;

/// <summary>The game scene's field, ball, item and state machine, built in code the way the main scene lays them out.</summary>
internal sealed class GameRig
{
    /// <summary>
    /// Clockwise from the upper left, the same order that Rect uses; tests compare the field's
    /// vertex list with this array element by element.
    /// </summary>
    public static readonly Vector2[] InitialCorners = [new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f)];

    public GameRig(Engine engine, CodeScene scene, ScoreService score, ScriptedDraws random)
    {
        Engine = engine;
        Scene = scene;
        Score = score;
        Random = random;
    }

    public Engine Engine { get; }
    public CodeScene Scene { get; }
    public ScoreService Score { get; }
    public ScriptedDraws Random { get; }

    /// <summary>
    /// The ! on these properties only quiets the compiler. Before Create has loaded a scene there
    /// may be no instance, and Create builds no manager when withManager is false.
    /// </summary>
    public static PolygonMesh Field => PolygonMesh.Instance!;
    public static HoldGameFieldBG Background => HoldGameFieldBG.Instance!;
    public static BoundaryControl Boundary => BoundaryControl.Instance!;
    public static PlayerController Ball => PlayerController.Instance!;
    public static GameManager Manager => GameManager.Instance!;
    public static DragDirObject Item => DragDirObject.Instance!;
    public static Camera Camera => Camera.Main!;

    public Rigidbody2D Body => Ball.GetComponent<Rigidbody2D>()!;

    /// <summary>Builds and loads the scene; the first frame (start steps) has not run yet.</summary>
    public static GameRig Create(
        Vector3? ballAt = null,
        bool withManager = true,
        AnimationCurve? curve = null,
        float frameDelta = Engine.DefaultFrameTime,
        float sizeMin = 9f,
        bool managerFirst = false)
    {
        // FrameDelta is the time each frame advances, so tests choose it to land on exact moments
        // of a rescale.
        var engine = new Engine { FrameDelta = frameDelta };
        var random = new ScriptedDraws();
        // The random source and the score service are in place before the scene loads, so
        // components find them from the start.
        engine.Random = random;
        var score = new ScoreService(new MemoryPreferences());
        engine.Services.Set(score);
        // By default the ball starts at the centre of the initial field.
        Vector3 ball = ballAt ?? new Vector3(0f, 0.5f, 0f);
        var scene = new CodeScene("rig", e => Build(e, ball, withManager, curve, sizeMin, managerFirst));
        // Any requested scene gives this same one, so a reload runs Build again with the same
        // arguments.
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
        // The start steps run in this frame and build the field, so the state may change only
        // after it. Needs a rig created with the manager.
        Engine.RunFrame();
        Manager.GameState = GameState.Playing;
        return this;
    }

    /// <summary>Runs frames until the running rescale has let the ball go again.</summary>
    public void FinishRescale()
    {
        // The limit turns a rescale that never ends into a failed assertion instead of a hanging
        // test. If none is running, no frame is run.
        for (int i = 0; i < 1000 && Boundary.IsScalingBoundary; i++)
            Engine.RunFrame();
        Assert.False(Boundary.IsScalingBoundary);
    }

    /// <summary>
    /// Corners run clockwise from the upper left: Rect(-1, -1, 1, 1) starts at (-1, 1). Tests that
    /// read verticesList[0].X count on the first corner having the smallest X.
    /// </summary>
    public static Vector2[] Rect(float minX, float minY, float maxX, float maxY) =>
        [new(minX, maxY), new(maxX, maxY), new(maxX, minY), new(minX, minY)];

    private static void Build(Engine e, Vector3 ballAt, bool withManager, AnimationCurve? curve, float sizeMin, bool managerFirst)
    {
        // Listed first, the state machine must still start after everything else.
        GameManager? early = withManager && managerFirst ? new GameObject(e, "GameManager").AddComponent<GameManager>() : null;
        var cameraObject = new GameObject(e, "Main Camera") { Tag = "MainCamera" };
        // The camera stays at Z -10 and looks at a field in the plane Z = 0.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        CameraShake shake = cameraObject.AddComponent<CameraShake>();
        // The field's growth during a rescale follows this curve too, so changing it changes the
        // sizes between start and target.
        shake.curve = curve ?? AnimationCurve.EaseInOut01();

        var home = new GameObject(e, "DirItemHome");
        // Home and spawn point are children of the camera and so move with it. Their local Z of 10
        // cancels the camera's -10, which puts them at (0, -7, 0) in the world at the start.
        home.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
        home.Transform.LocalPosition = new Vector3(0f, -7f, 10f);
        var spawn = new GameObject(e, "SpawnDirItem");
        spawn.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
        spawn.Transform.LocalPosition = new Vector3(0f, -7f, 10f);

        var item = new GameObject(e, "DirectionItem") { Tag = "DirectionItem", Layer = GameLayers.Item };
        item.Transform.SetParent(home.Transform, worldPositionStays: false);
        item.AddComponent<DragDirObject>().parent = home.Transform;
        item.AddComponent<DecideDirection>();
        item.AddComponent<DrawLines>();
        item.AddComponent<BoxCollider2D>();

        // The field takes its first polygon from the positions of these objects, so their order in
        // the array is the order of its vertices.
        var corners = new GameObject?[InitialCorners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var corner = new GameObject(e, $"Corner{i}");
            corner.Transform.LocalPosition = new Vector3(InitialCorners[i], 0f);
            corners[i] = corner;
        }

        var fieldObject = new GameObject(e, "GameField") { Tag = "GameField" };
        PolygonMesh field = fieldObject.AddComponent<PolygonMesh>();
        // Sets the size a cut piece grows to: with 9, a piece 2 wide grows by 4.5.
        field.sizeMin = sizeMin;
        field.verticesInitList = corners;
        fieldObject.AddComponent<MeshFilter>();
        fieldObject.AddComponent<MeshRenderer>();
        fieldObject.AddComponent<MeshCollider>();

        var background = new GameObject(e, "FieldBG");
        background.AddComponent<HoldGameFieldBG>();
        background.AddComponent<MeshFilter>();
        background.AddComponent<MeshRenderer>();

        var boundaryObject = new GameObject(e, "Boundary") { Tag = "Boundary", Layer = GameLayers.Boundary };
        BoundaryControl boundary = boundaryObject.AddComponent<BoundaryControl>();
        boundary.gameField = field;
        // The spawn point and the field are linked by hand here, before the first frame can use
        // them.
        boundary.spawnDirObject = spawn;
        boundaryObject.AddComponent<LineRenderer>();
        boundaryObject.AddComponent<EdgeCollider2D>();

        var ballObject = new GameObject(e, "Player") { Layer = GameLayers.Ball };
        ballObject.Transform.LocalPosition = ballAt;
        PlayerController ball = ballObject.AddComponent<PlayerController>();
        ball.moveSpeed = 30f;
        ballObject.AddComponent<Rigidbody2D>();
        // Tests that measure the ball's distance from the walls use this same 0.15, so change them
        // together.
        ballObject.AddComponent<CircleCollider2D>().radius = 0.15f;
        ballObject.AddComponent<SpriteRenderer>();
        ballObject.AddComponent<ParticleEmitter>().startSize = 0.35f;

        if (withManager)
        {
            // Takes the manager made at the top if there is one, otherwise creates it last. Its
            // references are set only here because the ball, boundary and field do not exist
            // earlier.
            GameManager manager = early ?? new GameObject(e, "GameManager").AddComponent<GameManager>();
            manager.playerController = ball;
            manager.boundary = boundaryObject;
            manager.gameField = fieldObject;
        }
    }
}
