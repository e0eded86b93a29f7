/*
 * Plays the main scene through key and pointer input and checks the hint that teaches the first
 * cut: when it appears, how its hand moves, and when it must stay away. StartGame stands for
 * launching the program; calling it twice in a test shows what the preferences file carries over.
 * It replaces the engine, the pointer and the preferences, so objects found before a second call
 * belong to the earlier game. Some tests ask whether hint objects are active, others whether their
 * parts are drawn in the frame.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class FirstCutHintTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so the first StartGame finds no preferences file and counts as a
    /// first launch.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-hint-").FullName;
    private GameEngine _engine = null!;
    private PointerInput _input = null!;

    /// <summary>
    /// The preferences are closed before the folder is deleted, as a save still under way could use
    /// the file while it is being removed.
    /// </summary>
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
        // Static instances and event handlers of the game before must go first, or they would
        // answer the new engine's events.
        ClassState.ResetAll();
        // The process before has ended: its last saves are done.
        _prefs?.Close(TimeSpan.FromSeconds(10));
        var prefs = _prefs = new FilePreferences(PrefsPath);
        _engine = new GameEngine { Random = new ScriptedRandom() };
        // The score service and the scene share this one object, so there is a single writer to
        // the file.
        _engine.Services.Set<IPreferences>(prefs);
        _engine.Services.Set(new ScoreService(prefs, ScoreKeys.Best));
        _input = _engine.Pointer;
        SceneFile scene = SceneFile.Load("main");
        _engine.SceneResolver = _ => scene;
        _engine.LoadSceneNow(scene);
        _engine.RunFrame();
        // Space leaves the start screen; the two frames let the game act on it before the test
        // goes on.
        _input.Key("Space");
        Frames(2);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _engine.RunFrame();
    }

    /// <summary>Drags the item from home to a straight cut near the left wall, far from the ball going up and right from the middle.</summary>
    private void CutNearTheLeftWall()
    {
        // Both points are worked out before the press, because the item leaves its place once it
        // is dragged. The left wall is at x = -4.5, so the drop lands 0.7 inside it. No frame runs
        // after the release: the caller has to step frames for the cut to happen.
        Vector2 home = OnScreen(DragDirObject.Instance!.Transform.Position);
        Vector2 drop = OnScreen(new Vector3(-3.8f, -2f, 0f));
        _input.Press(home);
        _input.Move(home + new Vector2(0f, 30f));
        // The short move gets a frame of its own, so the drag is under way before the pointer
        // jumps to the drop point.
        _engine.RunFrame();
        _input.Move(drop);
        _input.Release(drop);
    }

    /// <summary>
    /// Tells whether the object and its parents are active, not whether anything of it is visible;
    /// a faded sprite still counts.
    /// </summary>
    private bool Showing(string name) => _engine.Find(name)!.ActiveInHierarchy;

    private Vector2 OnScreen(Vector3 world) => _engine.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));

    /// <summary>
    /// The hint must vanish as soon as the item is dragged, and stay away after the cut. The second
    /// launch waits 120 frames, twice what was enough on a fresh file, so a hint that is merely
    /// late would be caught.
    /// </summary>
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

        // The field's top left corner is gone only if the cut was applied; without this the hint
        // could be hidden for another reason.
        Assert.DoesNotContain(new Vector2(-4.5f, 6f), PolygonMesh.Instance!.verticesList);
        Assert.False(Showing("HintHand") || Showing("HintDragLabel") || Showing("HintClickLabel"));

        StartGame();
        Frames(120);
        Assert.False(Showing("HintHand") || Showing("HintDragLabel") || Showing("HintClickLabel"));
    }

    /// <summary>
    /// The separate sprites and labels of the hint. Used with Shows, Contains means at least one is
    /// drawn and DoesNotContain means none is. A part added to the hint has to be added here to be
    /// watched.
    /// </summary>
    private static readonly string[] HintParts =
        ["HintItemRing", "HintItemArrowOne", "HintItemArrowTwo", "HintPress", "HintTip", "HintFinger", "HintFingers", "HintPalm", "HintThumb", "HintDragLabel", "HintClickLabel"];

    [Fact]
    public void After_the_first_cut_no_part_of_the_hint_is_drawn_again_in_that_game()
    {
        StartGame();
        Frames(60);
        Assert.Contains(HintParts, DrawnFrame.Of(_engine).Shows);
        CutNearTheLeftWall();

        // Through the cut, the item's way home and a long rest there.
        for (int frame = 0; frame < 600; frame++)
        {
            _engine.RunFrame();
            DrawnFrame drawn = DrawnFrame.Of(_engine);
            Assert.DoesNotContain(HintParts, drawn.Shows);
        }
        // Guards against passing for the wrong reason: the game is still on, the item is back
        // home, and the cut really took place.
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        Assert.Same(DragDirObject.Instance!.parent, DragDirObject.Instance.Transform.Parent);
        Assert.DoesNotContain(new Vector2(-4.5f, 6f), PolygonMesh.Instance!.verticesList);
    }

    /// <summary>
    /// One round of the hand, from the frame it appears: (frame, share of the way out, share of its alpha, size, how
    /// far the ghost item rides above the fingertip).
    /// </summary>
    [Fact]
    public void The_hand_presses_carries_the_ghost_item_toward_the_field_and_fades_then_starts_again()
    {
        StartGame();
        GameObject hand = _engine.Find("HintHand")!;
        // Read before the hand appears, as the fade changes this value later; the expected alphas
        // are shares of it.
        float tipAlpha = _engine.Find("HintTip")!.GetComponent<SpriteRenderer>()!.color.A;
        Assert.False(hand.ActiveInHierarchy);
        // Stops at the first frame with the hand active, which becomes frame 0; the limit of 200
        // keeps a missing hint from looping for ever.
        for (int i = 0; i < 200 && !hand.ActiveInHierarchy; i++)
            _engine.RunFrame();
        Assert.True(hand.ActiveInHierarchy);
        Vector2 from = DragDirObject.Instance!.parent!.Position2;
        Vector3 centre = PolygonMesh.Instance!.GetBounds().Center;
        // The hand's journey ends four fifths of the way from the item's home to the middle of the
        // field.
        Vector2 to = Vector2.Lerp(from, new Vector2(centre.X, centre.Y), 0.8f);
        var seen = new List<HandPose>();
        for (int frame = 0; frame <= 160; frame++)
        {
            // The pose is taken before the frame is stepped, so the index in the list equals the
            // frames since the hand appeared.
            seen.Add(HandPose.Of(DrawnFrame.Of(_engine), hand));
            _engine.RunFrame();
        }

        (int Frame, float Out, float Alpha, float Size, float Lift)[] round =
        [
            (10, 0f, 0.4762f, 1.3f * (1f - 0.04762f), 0f),
            (33, 0.08715f, 1f, 1.17f, 0.3636f),
            (54, 0.5f, 1f, 1.17f, 0.5f),
            (99, 1f, 0.5f, 1.17f, 0.5f),
            (160, 0f, 0.1905f, 1.3f * (1f - 0.01905f), 0f),
        ];
        // In the first row the alpha 0.4762 is 10/21, and the size 1.3 has shrunk by a tenth of
        // that share; fully pressed it is 1.3 · 0.9 = 1.17. The last row has 4/21, so it is four
        // frames into the next round.
        foreach ((int frame, float share, float alpha, float size, float lift) in round)
        {
            HandPose pose = seen[frame];
            Vector2 at = Vector2.Lerp(from, to, share);
            Assert.True(pose.HandDrawn && pose.ItemDrawn, $"frame {frame}: the hand or the item is missing");
            Assert.True(Vector2.Distance(at, pose.Tip) < 0.01f, $"frame {frame}: the fingertip at {pose.Tip}, not {at}");
            Assert.True(Vector2.Distance(at + new Vector2(0f, lift), pose.Item) < 0.01f, $"frame {frame}: the ghost item at {pose.Item}");
            Assert.Equal(alpha * tipAlpha, pose.TipAlpha, 2);
            Assert.Equal(size, pose.Scale, 2);
        }
        // Gone at the end of the round, and the label stays all along.
        Assert.False(seen[120].HandDrawn || seen[120].ItemDrawn);
        Assert.All(seen, p => Assert.True(p.LabelDrawn));
    }

    /// <summary>What the hint draws in one frame.</summary>
    private readonly record struct HandPose(bool HandDrawn, bool ItemDrawn, bool LabelDrawn, Vector2 Tip, Vector2 Item, float TipAlpha, float Scale)
    {
        /// <summary>
        /// Positions and alpha are read only when all sprites of the group are drawn; otherwise
        /// they are zero, so check HandDrawn and ItemDrawn first. The size comes from the hand
        /// object, not from a sprite.
        /// </summary>
        public static HandPose Of(DrawnFrame drawn, GameObject hand)
        {
            bool handDrawn = drawn.Shows("HintTip") && drawn.Shows("HintPalm") && drawn.Shows("HintFinger");
            bool itemDrawn = drawn.Shows("HintItemRing") && drawn.Shows("HintItemArrowOne") && drawn.Shows("HintItemArrowTwo");
            SpriteRenderer? tip = handDrawn ? drawn.Drawn<SpriteRenderer>("HintTip") : null;
            SpriteRenderer? ring = itemDrawn ? drawn.Drawn<SpriteRenderer>("HintItemRing") : null;
            return new HandPose(handDrawn, itemDrawn, drawn.Shows("HintDragLabel"), tip?.Transform.Position2 ?? default,
                ring?.Transform.Position2 ?? default, tip?.color.A ?? 0f, hand.Transform.LocalScale.X);
        }
    }

    /// <summary>
    /// The drag label is checked too, so that hiding the whole hint would not pass.
    /// </summary>
    [Fact]
    public void The_click_label_goes_when_turning_by_click_is_switched_off_while_the_hand_shows()
    {
        StartGame();
        Frames(60);
        Assert.True(DrawnFrame.Of(_engine).Shows("HintClickLabel"));

        DragDirObject.Instance!.TurnOffChangeDirection();
        Frames(2);

        Assert.False(DrawnFrame.Of(_engine).Shows("HintClickLabel"));
        Assert.True(DrawnFrame.Of(_engine).Shows("HintDragLabel"));
    }

    /// <summary>
    /// ShowAgain has to undo what the first cut stored, not just show the hand: the second
    /// StartGame reads the choice back from the file.
    /// </summary>
    [Fact]
    public void Asked_for_again_after_the_first_cut_the_hand_comes_back_in_this_game_and_the_next()
    {
        StartGame();
        Frames(60);
        CutNearTheLeftWall();
        Frames(300);
        Assert.DoesNotContain(HintParts, DrawnFrame.Of(_engine).Shows);

        FirstCutHint hint = _engine.Find("FirstCutHint")!.GetComponent<FirstCutHint>()!;
        Assert.False(hint.IsPending);
        hint.ShowAgain();
        Frames(60);

        Assert.True(hint.IsPending && hint.IsShowing);
        Assert.True(DrawnFrame.Of(_engine).Shows("HintDragLabel"));
        StartGame();
        Frames(60);
        Assert.True(DrawnFrame.Of(_engine).Shows("HintDragLabel"));
    }

    /// <summary>
    /// While the item is held, even for a full second, the hint must not return. Releasing it at
    /// its home makes no cut, so the hint is still due afterwards.
    /// </summary>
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
