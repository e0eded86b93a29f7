using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class FirstCutHintTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-hint-").FullName;
    private GameEngine _engine = null!;
    private PointerInput _input = null!;

    public void Dispose()
    {
        ClassState.ResetAll();
        _prefs?.Close(TimeSpan.FromSeconds(10));
        Directory.Delete(_folder, recursive: true);
    }

    private FilePreferences? _prefs;

    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    /// <summary>A new process on the same preferences file: the main scene, played from its start screen.</summary>
    private void StartGame()
    {
        ClassState.ResetAll();
        // The process before has ended: its last saves are done.
        _prefs?.Close(TimeSpan.FromSeconds(10));
        var prefs = _prefs = new FilePreferences(PrefsPath);
        _engine = new GameEngine { Random = new ScriptedRandom() };
        _engine.Services.Set<IPreferences>(prefs);
        _engine.Services.Set(new ScoreService(prefs, ScoreKeys.Best));
        _input = _engine.Pointer;
        SceneFile scene = SceneFile.Load("main");
        _engine.SceneResolver = _ => scene;
        _engine.LoadSceneNow(scene);
        _engine.RunFrame();
        _input.Key("Space");
        Frames(2);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _engine.RunFrame();
    }

    private bool Showing(string name) => _engine.Find(name)!.ActiveInHierarchy;

    private Vector2 OnScreen(Vector3 world) => _engine.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));

    [Fact]
    public void The_hint_shows_on_a_fresh_preferences_file_and_never_after_the_first_cut()
    {
        StartGame();
        Frames(60);
        Assert.True(Showing("HintHand") && Showing("HintItem") && Showing("HintDragLabel"));
        Assert.True(DragDirObject.Instance!.isAllowClickToChangeDir);
        Assert.True(Showing("HintClickLabel"));

        // A straight cut near the left wall, far from the ball going up and right from the middle.
        Vector2 home = OnScreen(DragDirObject.Instance.Transform.Position);
        Vector2 drop = OnScreen(new Vector3(-3.8f, -2f, 0f));
        _input.Press(home);
        _input.Move(home + new Vector2(0f, 30f));
        _engine.RunFrame();
        Assert.False(Showing("HintHand"));
        _input.Move(drop);
        _input.Release(drop);
        Frames(90);

        Assert.DoesNotContain(new Vector2(-4.5f, 6f), PolygonMesh.Instance!.verticesList);
        Assert.False(Showing("HintHand") || Showing("HintDragLabel") || Showing("HintClickLabel"));

        StartGame();
        Frames(120);
        Assert.False(Showing("HintHand") || Showing("HintDragLabel") || Showing("HintClickLabel"));
    }

    [Fact]
    public void The_hint_waits_while_the_item_is_away_from_home()
    {
        StartGame();
        Frames(60);
        Vector2 home = OnScreen(DragDirObject.Instance!.Transform.Position);
        _input.Press(home);
        _input.Move(home + new Vector2(0f, 30f));
        Frames(60);
        Assert.False(Showing("HintHand"));

        // Dropped back outside the field: home again, and the hint comes back after a rest.
        _input.Release(home);
        Frames(60);
        Assert.True(Showing("HintHand"));
    }
}
