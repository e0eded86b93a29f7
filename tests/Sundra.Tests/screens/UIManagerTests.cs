/*
 * Checks which interface elements each game screen shows, when they change, and that the scene
 * file wires and places them properly; SceneFragment builds those screens for these tests and for
 * the side panel tests. StartScene registers the services, loads the part of the real scene from
 * "UIManager" on and runs one frame. Tests then raise static game events, press buttons or add
 * points, and compare the names of the visible elements or the label texts. Time passes only
 * through the frames a test runs, sixty to a second. Listeners on static events outlive an engine,
 * so class state is reset after each test.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Sundra.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which keeps one test's static events from
/// reaching another's screens.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Outlives a second StartScene within a test, unlike the three fields below, which StartScene
    /// replaces.
    /// </summary>
    private readonly MemoryPreferences _preferences = new();
    private GameEngine _engine = null!;
    private ScoreService _scores = null!;
    private Dictionary<string, GameObject> _objects = null!;

    public UIManagerTests() => StartScene();

    public void Dispose() => ClassState.ResetAll();

    private UIManager Ui => _objects["UIManager"].GetComponent<UIManager>()!;

    private GameObject Obj(string name) => _objects[name];

    // Builds the screens as the game scene holds them, with the few objects of the rest of the scene they refer to.
    private void StartScene(Action<GameEngine>? alsoInScene = null)
    {
        _engine = new GameEngine();
        // Runs before the screens are built, so added objects are already there in the first
        // frame.
        alsoInScene?.Invoke(_engine);
        // The services are registered and the best score loaded before the scene is built, so its
        // components find them ready from the start.
        _scores = new ScoreService(_preferences, ScoreKeys.Best);
        _engine.Services.Set(_scores);
        _engine.Services.Set<IPreferences>(_preferences);
        _scores.Reset();
        _objects = SceneFragment.Build(_engine);
        _engine.RunFrame();
    }

    /// <summary>
    /// Gives the names of active objects that carry a UiElement. Plain grouping objects are left
    /// out: GameOverTitle is active on the game over screen, yet the list for that screen does not
    /// name it. Ordinal sorting makes the result independent of the order in the scene.
    /// </summary>
    private string[] Showing()
    {
        var names = new List<string>();
        foreach (GameObject obj in _engine.Objects)
            if (obj.ActiveInHierarchy && obj.GetComponent<UiElement>() is not null)
                names.Add(obj.Name);
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    /// <summary>
    /// Sorts the passed array in place, in the same ordinal order as Showing, so that the two can
    /// be compared element by element.
    /// </summary>
    private static string[] Sorted(params string[] names)
    {
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    private void Frames(int count) => HeadlessHost.Run(_engine, count);

    private static void RaiseGameStateChanged(GameState newState, GameState oldState) =>
        GameEvents.RaiseStateChanged(newState, oldState);

    /// <summary>
    /// Raises the event that starts play and shows SpawnDirItem by hand, which in the game is the
    /// boundary's part.
    /// </summary>
    private void BeginPlay()
    {
        RaiseGameStateChanged(GameState.Playing, GameState.Prepare);
        Obj("SpawnDirItem").SetActive(true);
    }

    /// <summary>
    /// The panels beside the picture are not listed: no test here sets a wide view, so they stay
    /// hidden.
    /// </summary>
    private static readonly string[] StartScreen = Sorted(
        "PanelBG", "Header", "BestCaption", "BestScore", "TitlePlate", "TitleShadow", "TitleText", "Tagline", "ShapeBtn", "PlayBtn", "SettingsBtn",
        "HowToPlayBtn", "ScoresBtn", "QuitBtn", "DailyBtn");

    /// <summary>
    /// Inside this class the name means this array and hides the GameScreen enum.
    /// </summary>
    private static readonly string[] GameScreen = Sorted("Header", "Score", "LevelBar", "LevelBarFill", "BestCaption", "BestScore", "EndBtn", "PauseBtn");

    [Fact]
    public void Scene_start_shows_the_start_screen()
    {
        Assert.Equal(StartScreen, Showing());
        Assert.False(Obj("Score").ActiveSelf);
        Assert.False(Obj("RestartBtn").ActiveSelf);
        // The reference has to reach the animator even though the Score object is still inactive.
        Assert.Same(Obj("Score").GetComponent<Animator>(), Ui.scoreAnimator);
    }

    [Fact]
    public void Scene_start_asks_for_the_banner()
    {
        // Set before the scene is built, since the banner is asked for during its first frame. The
        // scene built by the constructor has no AdDisplay, so a second one is started.
        AdNetwork.Instance.LoadDelay = TimeSpan.Zero;

        StartScene(e => new GameObject(e, "AdDisplay").AddComponent<AdDisplay>());
        // The load finishes outside the engine's frames, so the test waits for it, for ten seconds
        // at most, and then delivers its events itself.
        Assert.True(AdNetwork.Instance.WaitForLoads(TimeSpan.FromSeconds(10)));
        AdNetwork.Instance.DeliverEvents(0);

        Assert.Equal("defaultBanner", AdNetwork.Instance.Banner?.InstanceName);
    }

    [Fact]
    public void Play_shows_the_game_screen_at_once()
    {
        // No frame runs between the event and the check, so the switch cannot wait for an update.
        BeginPlay();

        Assert.Equal(GameScreen, Showing());
    }

    [Fact]
    public void Game_over_screen_follows_one_second_after_game_over()
    {
        BeginPlay();
        // Half a second of play first, to show that the delay counts from the end of the game and
        // not from its start.
        Frames(30);

        RaiseGameStateChanged(GameState.GameOver, GameState.Playing);
        // After 59 frames the game screen must still stand; the sixtieth completes the second and
        // brings the next one.
        Frames(59);
        Assert.Equal(GameScreen, Showing());
        Frames(1);

        Assert.Equal(
            Sorted("PanelBG", "Header", "Score", "LevelBar", "LevelBarFill", "BestCaption", "BestScore", "GameOverPlate", "GameOverText", "GameOverScore",
                "RestartBtn", "FieldsBtn", "SettingsBtn", "HowToPlayBtn", "ScoresBtn", "QuitBtn"),
            Showing());
        Assert.False(Obj("SpawnDirItem").ActiveSelf);
    }

    /// <summary>
    /// The final score has to beat the stored best. With 5 stored, 6 earns the mark and 5 only
    /// equals it. With 3 stored, adding 4 and then -2 passes the best on the way but ends at 2, so
    /// no mark shows. No points over a best of 0 earn nothing either.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 6 }, true)]
    [InlineData(5, new[] { 5 }, false)]
    [InlineData(0, new int[0], false)]
    [InlineData(0, new[] { 1, 1 }, true)]
    [InlineData(3, new[] { 4, -2 }, false)]
    public void New_best_mark_shows_exactly_when_earned(int storedBest, int[] adds, bool earned)
    {
        _preferences.SetInt(ScoreKeys.Best, storedBest);
        // Makes the service load the best just stored; without it the score service would keep the
        // one from the start of the scene.
        _scores.Reset();
        BeginPlay();
        foreach (int points in adds)
            _scores.AddScore(points);

        RaiseGameStateChanged(GameState.GameOver, GameState.Playing);
        Frames(60);

        Assert.Equal(earned, Obj("NewBest").ActiveInHierarchy);
        Assert.True(Obj("RestartBtn").ActiveInHierarchy);
    }

    /// <summary>
    /// The best in the line is the one after the game: with 2 stored and 4 scored it reads "Best
    /// 4", not "Best 2".
    /// </summary>
    [Theory]
    [InlineData(5, 3, "Score 3    Best 5")]
    [InlineData(2, 4, "Score 4    Best 4")]
    public void Game_over_screen_is_titled_with_the_score_and_the_best_until_play(int storedBest, int points, string line)
    {
        _preferences.SetInt(ScoreKeys.Best, storedBest);
        _scores.Reset();
        BeginPlay();
        _scores.AddScore(points);

        RaiseGameStateChanged(GameState.GameOver, GameState.Playing);
        Frames(60);

        Assert.True(Obj("GameOverTitle").ActiveInHierarchy);
        Assert.Equal("Game over", Obj("GameOverText").GetComponent<Label>()!.text);
        Assert.Equal(line, Obj("GameOverScore").GetComponent<Label>()!.text);
        // A new game hides the title at once, with no frame in between.
        RaiseGameStateChanged(GameState.Playing, GameState.GameOver);
        Assert.False(Obj("GameOverTitle").ActiveInHierarchy);
    }

    [Fact]
    public void Every_score_change_pops_the_score_and_the_labels_follow()
    {
        _preferences.SetInt(ScoreKeys.Best, 2);
        _scores.Reset();
        BeginPlay();
        Animator pop = Obj("Score").GetComponent<Animator>()!;
        Label score = Obj("Score").GetComponent<Label>()!;
        Label best = Obj("BestScore").GetComponent<Label>()!;
        Frames(1);
        // The labels take their text during a frame, hence the one run just before.
        Assert.Equal(("0", "2"), (score.text, best.text));

        for (int i = 1; i <= 3; i++)
        {
            _scores.AddScore(1);
            // The pop starts inside AddScore, before any frame, while the label's text follows one
            // frame later.
            Assert.Equal(i, pop.PlayCount);
            Assert.Equal("NewScore", pop.CurrentState);
            Frames(1);
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), score.text);
        }

        // The stored best of 2 holds through the first two points and moves only with the third.
        Assert.Equal("3", best.text);
    }

    [Fact]
    public void Labels_show_plain_digits()
    {
        // Five digits would reveal a thousands separator. The Score object is inactive on the
        // start screen, yet its text must follow.
        _scores.AddScore(12345);

        Frames(1);

        Assert.Equal("12345", Obj("Score").GetComponent<Label>()!.text);
        Assert.Equal("12345", Obj("BestScore").GetComponent<Label>()!.text);
    }

    [Fact]
    public void Settings_open_and_close_over_the_main_layer_and_leave_it_alone()
    {
        BeginPlay();
        RaiseGameStateChanged(GameState.GameOver, GameState.Playing);
        Frames(60);
        string[] before = Showing();
        // Records each child's own switch, which Showing cannot tell apart from a parent's.
        // ToDictionary throws on a repeated name, so the children of MainCanvas need distinct
        // ones.
        var mainLayer = _engine.Objects.Where(o => o.Transform.Parent?.Owner == Obj("MainCanvas")).ToDictionary(o => o.Name, o => o.ActiveSelf);

        Assert.True(Obj("SettingsBtn").GetComponent<Button>()!.Press());
        Assert.Equal(
            Sorted(["SettingsDim", "SettingsUI", "SettingsTitle", "HintAgainBtn", "SettingsHowToPlayBtn", "CloseSettingsBtn",
                .. SettingsRow("MasterVolume", "Name", "Track", "Fill", "Knob", "Value"), .. SettingsRow("MusicVolume", "Name", "Track", "Fill", "Knob", "Value"),
                .. SettingsRow("EffectsVolume", "Name", "Track", "Fill", "Knob", "Value"), .. SettingsRow("FullscreenSwitch", "Name", "State", "Track", "Knob"),
                .. SettingsRow("ReducedMotionSwitch", "Name", "State", "Track", "Knob")]),
            Showing());
        // The main layer is hidden by switching off its parent alone, so the children keep their
        // own states and come back as they were.
        Assert.False(Obj("MainCanvas").ActiveSelf);

        Assert.True(Obj("CloseSettingsBtn").GetComponent<Button>()!.Press());

        Assert.Equal(before, Showing());
        Assert.Equal(mainLayer, _engine.Objects.Where(o => o.Transform.Parent?.Owner == Obj("MainCanvas")).ToDictionary(o => o.Name, o => o.ActiveSelf));
    }

    /// <summary>
    /// Gives the row's own name and then each part's name with the row in front: "FullscreenSwitch"
    /// with "State" gives "FullscreenSwitch" and "FullscreenSwitchState".
    /// </summary>
    private static string[] SettingsRow(string row, params string[] parts) => [row, .. parts.Select(p => row + p)];

    [Fact]
    public void Field_shape_control_raises_change_polygon_and_does_nothing_without_listeners()
    {
        Button shape = Obj("ShapeBtn").GetComponent<Button>()!;
        // Pressed before anyone listens: the event is still null, and raising it must not throw.
        // This press is not counted below.
        Assert.True(shape.Press());

        int raised = 0;
        UIManager.ChangePolygon += () => raised++;
        shape.Press();
        shape.Press();

        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_setting_toggled_by_keys_keeps_the_ring_so_the_next_enter_toggles_it_back()
    {
        Ui.ShowSettingsUI();
        PointerInput input = _engine.Pointer;
        // Tabs until the ring reaches the switch, with a frame after each key to handle it. The
        // limit of 10 ends the loop if the switch is never reached, and the assertion after it
        // then fails.
        for (int i = 0; i < 10 && input.Focused?.Owner.Name != "ReducedMotionSwitch"; i++)
        {
            input.Key("Tab");
            _engine.RunFrame();
        }
        Assert.Equal("ReducedMotionSwitch", input.Focused?.Owner.Name);

        input.Key("Enter");
        _engine.RunFrame();
        Assert.True(GameSettings.Of(_engine).ReducedMotion);
        // If the ring were lost on the toggle, the second Enter would not reach the switch and the
        // setting would stay on.
        Assert.Equal("ReducedMotionSwitch", input.Focused?.Owner.Name);
        input.Key("Enter");
        _engine.RunFrame();

        Assert.False(GameSettings.Of(_engine).ReducedMotion);
        Assert.Equal("ReducedMotionSwitch", input.Focused?.Owner.Name);
    }

    [Fact]
    public void Change_polygon_is_cleared_with_the_class_state()
    {
        int raised = 0;
        UIManager.ChangePolygon += () => raised++;

        // The listener hangs on a static event, so building a new engine would not remove it; only
        // the reset does. The new scene then raises the event with nobody left to count it.
        ClassState.ResetAll();
        StartScene();
        Ui.ChangePolygonHandler();

        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_disabled_screen_manager_hears_no_more_events()
    {
        // Covers both sources the manager listens to: a score change, which would play the pop,
        // and a state change, which would show the score.
        Ui.Enabled = false;
        Animator pop = Obj("Score").GetComponent<Animator>()!;

        _scores.AddScore(1);
        RaiseGameStateChanged(GameState.Playing, GameState.Prepare);

        Assert.Equal(0, pop.PlayCount);
        Assert.False(Obj("Score").ActiveSelf);
    }

    // The screens as a file: every control reaches an operation, nothing leaves the screen.

    [Fact]
    public void Every_control_runs_an_operation_of_its_target()
    {
        // A button names its operation as text in the scene file, so a misspelt one would
        // otherwise come to light only when pressed.
        var buttons = _engine.FindObjectsOfType<Button>();

        Assert.NotEmpty(buttons);
        // A slider takes a value instead of running an operation.
        Assert.All(buttons.Where(b => b.GetComponent<IAdjustable>() is null),
            b => Assert.True(b.target is not null && b.target.HasOperation(b.operation), $"{b.Owner.Name} -> {b.operation}"));
    }

    [Fact]
    public void Play_and_restart_answer_space_and_enter()
    {
        // Both buttons can share the keys because the start screen shows only PlayBtn and the game
        // over screen only RestartBtn.
        Assert.Equal(["Space", "Enter"], Obj("PlayBtn").GetComponent<Button>()!.keys);
        Assert.Equal(["Space", "Enter"], Obj("RestartBtn").GetComponent<Button>()!.keys);
    }

    [Fact]
    public void Every_screen_element_lies_on_the_virtual_screen()
    {
        // Only what a wide window shows beside the picture lies off it.
        Assert.All(_engine.FindObjectsOfType<UiElement>().Where(e => !BesideThePicture(e.Owner)), e =>
        {
            // Position is the element's centre, so half the size on each side gives the corners:
            // one 100 units wide needs its centre at x 50 or more.
            Vector2 min = e.position - e.size / 2f;
            Vector2 max = e.position + e.size / 2f;
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= Screen.Width && max.Y <= Screen.Height, $"{e.Owner.Name} at {min}..{max}");
        });
    }

    private static bool BesideThePicture(GameObject obj)
    {
        // Starts at the object itself and climbs to the root, so the panel's own object counts as
        // well as anything nested in it.
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<SidePanel>() is not null)
                return true;
        return false;
    }

    [Fact]
    public void Every_screen_reference_is_set()
    {
        // Reads the fields by reflection, so a public field added to UIManager is checked without
        // a change here and fails if the scene leaves it null.
        FieldInfo[] fields = typeof(UIManager).GetFields(BindingFlags.Instance | BindingFlags.Public);

        Assert.All(fields, f => Assert.NotNull(f.GetValue(Ui)));
    }

    [Fact]
    public void The_header_sits_above_the_field_and_below_the_banner()
    {
        var camera = Obj("Main Camera").GetComponent<Camera>()!;
        Panel header = Obj("Header").GetComponent<Panel>()!;
        // World y 6 is the top of the initial field. The camera converts it to screen units, in
        // which the header and the banner are measured.
        float fieldTop = camera.WorldToScreenPoint(new Vector2(0f, 6f)).Y;

        Assert.True(header.position.Y - header.size.Y / 2f >= fieldTop, $"field top at {fieldTop}");
        // The banner hangs from the top edge, so its height is taken off the screen's.
        Assert.True(header.position.Y + header.size.Y / 2f <= Screen.Height - AdOverlay.PixelSize(AdSize.SmartBanner).Y);
    }

    [Fact]
    public void The_half_size_fields_show_between_the_header_and_the_controls()
    {
        GameObject display = Obj("PassedMeshes");
        var camera = Obj("Main Camera").GetComponent<Camera>()!;
        Vector3 origin = display.Transform.Position;
        // The initial field (y from -5 to 6), at half size around the display's origin, times the display's own scale.
        float scale = 0.5f * display.Transform.LossyScale.Y;
        // At a display scale of 1 the half-size field reaches 3 units above the origin and 2.5
        // below it.
        Vector2 top = camera.WorldToScreenPoint(new Vector2(origin.X, origin.Y + 6f * scale));
        Vector2 bottom = camera.WorldToScreenPoint(new Vector2(origin.X, origin.Y - 5f * scale));

        Panel header = Obj("Header").GetComponent<Panel>()!;
        Panel controls = Obj("PanelBG").GetComponent<Panel>()!;

        // The points above are built from x and y alone, so they stand for the display only while
        // it lies at z 0.
        Assert.Equal(0f, origin.Z);
        Assert.True(top.Y <= header.position.Y - header.size.Y / 2f, $"top at {top.Y}");
        // Their caption stands clear of them, of the controls and of the field's first outline.
        Panel caption = Obj("PassedFieldsCaption").GetComponent<Panel>()!;
        float fieldBottom = camera.WorldToScreenPoint(new Vector2(0f, -5f)).Y;
        // With y up, the smaller of the two values is the lower edge, and staying under it clears
        // both the field and the controls.
        Assert.True(caption.position.Y + caption.size.Y / 2f <= MathF.Min(fieldBottom, controls.position.Y - controls.size.Y / 2f), $"caption at {caption.position.Y}");
        Assert.True(bottom.Y >= controls.position.Y + controls.size.Y / 2f, $"bottom at {bottom.Y}");
        Assert.False(Obj("PassedMeshTemplate").ActiveSelf);
    }
}

/// <summary>
/// The screens as the game scene holds them (every object from "UIManager" on), with the two objects of
/// the rest of the scene they refer to, built by the real scene loader.
/// </summary>
internal static class SceneFragment
{
    /// <summary>
    /// Read from the test program's own output folder, so the scene file has to be copied there by
    /// the build.
    /// </summary>
    private static readonly string MainScene = Path.Combine(AppContext.BaseDirectory, "scenes", "main.json");

    /// <summary>The screens on a fresh engine with a score service over <paramref name="preferences"/>, after their first frame.</summary>
    public static Dictionary<string, GameObject> Start(GameEngine engine, IPreferences preferences)
    {
        // Takes the same steps in the same order as UIManagerTests.StartScene. The parameter's
        // type registers the preferences as IPreferences, which StartScene has to name because its
        // field has the concrete type.
        var scores = new ScoreService(preferences, ScoreKeys.Best);
        engine.Services.Set(scores);
        engine.Services.Set(preferences);
        scores.Reset();
        Dictionary<string, GameObject> objects = Build(engine);
        engine.RunFrame();
        return objects;
    }

    /// <summary>
    /// Needs the services registered beforehand and runs no frame itself; that is left to the
    /// caller.
    /// </summary>
    public static Dictionary<string, GameObject> Build(GameEngine engine)
    {
        JsonNode main = JsonNode.Parse(File.ReadAllText(MainScene))!;
        JsonArray all = main["objects"]!.AsArray();
        var objects = new JsonArray
        {
            JsonNode.Parse("""{ "name": "Main Camera", "position": [0, 0, -10], "components": [{ "type": "Camera" }] }"""),
            // The boundary hides it at its start and shows it when play begins.
            JsonNode.Parse("""{ "name": "SpawnDirItem", "parent": "#Main Camera", "active": false }"""),
        };
        bool screens = false;
        foreach (JsonNode? node in all)
        {
            // Once "UIManager" is met the flag stays true, so the order of objects in main.json
            // decides what is taken: an interface object placed before it would be missing here.
            // Nodes are cloned because a JsonNode can have only one parent and adding one that
            // still belongs to the file's array throws.
            screens |= (string?)node!["name"] == "UIManager";
            if (screens)
                objects.Add(node.DeepClone());
        }
        // Carries over the file's version so that the loader treats the fragment as it would the
        // whole scene.
        var scene = new JsonObject { ["version"] = main["version"]?.DeepClone(), ["name"] = "main", ["objects"] = objects };
        SceneFile.Parse(scene.ToJsonString(), "main.json").Build(engine);
        // A snapshot by name: where names repeat the last object wins, and objects created later
        // are not in it.
        var byName = new Dictionary<string, GameObject>();
        foreach (GameObject obj in engine.Objects)
            byName[obj.Name] = obj;
        return byName;
    }
}
