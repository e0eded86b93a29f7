/*
 * Plays from the boot scene through cuts, a rescale, a death and a restart, then starts again on
 * the same preferences file to see the best score survive. StartProcess builds an engine and
 * services as a fresh launch would, and RunUntil steps frames until a condition holds or fails the
 * test. Each cut waits for the item, places the ball, then drags the item with Drop. Field and
 * Ball read the current static instances on each call, so they follow the game across scene loads.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundra.Tests;

/// <summary>
/// Whole games on the shipped scenes, headless, played through the pointer as a person plays them. The test
/// arranges where the ball stands before each drop, so every cut and the death happen where it wants them.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class WholeGameTests : IDisposable
{
    /// <summary>
    /// A real folder, because the best score has to pass through a file to reach the second start.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-game-").FullName;
    private GameEngine _engine = null!;

    public void Dispose()
    {
        ClassState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    private PointerInput Pointer => _engine.Pointer;

    [Fact]
    public void Cuts_rescale_death_game_over_and_restart_keep_the_best_score()
    {
        StartProcess(seed: 11);
        RunUntil(() => FindButton("StartGame") is not null, "the start screen");
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);

        Press(FindButton("StartGame")!);
        RunUntil(() => GameManager.Instance!.GameState == GameState.Playing, "play");

        float areaBefore = FieldArea();
        int cuts = 0;
        // The score rises from 0 to 1 at a rescale, and how many cuts that takes depends on the
        // field. The limit of twenty stops a game that never gets there.
        while (ScoreService.Of(_engine).CurrentScore == 0)
        {
            Assert.True(cuts < 20, "twenty cuts and still no rescale");
            CutAwayFromTheBall();
            cuts++;
            Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
            // Only a cut without a rescale has to shrink the field, since a rescale changes its
            // size as well.
            if (ScoreService.Of(_engine).CurrentScore == 0)
                Assert.True(FieldArea() < areaBefore, "a cut left the field as large as before");
            areaBefore = FieldArea();
        }
        Assert.Equal(1, ScoreService.Of(_engine).CurrentScore);
        Assert.Equal(2, HoldGameFieldBG.Instance!.fieldsPassedList.Count);
        RunUntil(() => BoundaryControl.Instance!.isScaling == false, "the rescale's end");
        Assert.True(PolygonMath.ContainsStrictly(Field(), Ball.Position2));

        DropOntoTheBall();
        RunUntil(() => GameManager.Instance!.GameState == GameState.GameOver, "the ball's death");
        RunUntil(() => FindButton("RestartGame") is not null, "the game-over screen");
        // The score is written out before a second FilePreferences opens the same file; it reads
        // what is on disk, not the first one's memory.
        Assert.True(((FilePreferences)_engine.Services.Get<IPreferences>()!).Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, new FilePreferences(PrefsPath).GetInt(ScoreKeys.Best, 0));

        Pointer.Key("Space");
        // The pattern also copes with there being no GameManager while the scene is replaced; a
        // plain member access would throw.
        RunUntil(() => GameManager.Instance is { GameState: GameState.Playing }, "the restarted game");
        Assert.Equal(0, ScoreService.Of(_engine).CurrentScore);
        Assert.Equal(1, ScoreService.Of(_engine).BestScore);
        // The list held two fields after the rescale, so a count of one shows that the restart
        // began a new history.
        Assert.Equal(1, HoldGameFieldBG.Instance!.fieldsPassedList.Count);
        Assert.Single(_engine.FindObjectsOfType<AdDisplay>());

        ((FilePreferences)_engine.Services.Get<IPreferences>()!).Close(TimeSpan.FromSeconds(10));
        // With the preferences closed and static state cleared, only the file links the two
        // starts. The new seed changes the game, not the saved score.
        ClassState.ResetAll();
        StartProcess(seed: 12);
        RunUntil(() => FindButton("StartGame") is not null, "the start screen of a new process");
        Assert.Equal(1, ScoreService.Of(_engine).BestScore);
    }

    private void StartProcess(int seed)
    {
        _engine = new GameEngine { Random = new SeededRandom(seed) };
        var prefs = new FilePreferences(PrefsPath);
        _engine.Services.Set<IPreferences>(prefs);
        var score = new ScoreService(prefs, ScoreKeys.Best);
        // Reset leaves the stored best alone: the second start still reports 1.
        score.Reset();
        _engine.Services.Set(score);
        _engine.SceneResolver = SceneFile.Load;
        _engine.LoadSceneNow("boot");
    }

    private static Transform Ball => PlayerController.Instance!.Transform;

    /// <summary>
    /// A view straight onto the list, not a copy. It is fetched anew for each use, as it must not
    /// be held while the list changes.
    /// </summary>
    private static ReadOnlySpan<Vector2> Field() => CollectionsMarshal.AsSpan(PolygonMesh.Instance!.verticesList);

    /// <summary>
    /// The sign of the area depends on which way round the vertices run, so only its size is
    /// compared.
    /// </summary>
    private static float FieldArea() => MathF.Abs(PolygonMath.SignedArea(Field()));

    /// <summary>Stands the ball near the field's top-right corner and drops the item near the bottom-left one.</summary>
    private void CutAwayFromTheBall()
    {
        WaitForTheItem();
        // The ball is placed 0.6 in from one corner and the item 1.2 in from the opposite one, so
        // the cut takes the far side and the ball stays in what is left, as the last assert
        // checks.
        Vector2 ball = Inward(Corner(+1f), 0.6f);
        HoldBallAt(ball);
        Vector2 origin = Inward(Corner(-1f), 1.2f);
        Drop(origin);
        RunUntil(() => DrawLines.Instance!.canEnterToDirItem && !BoundaryControl.Instance!.isScaling, "the cut");
        Assert.True(PolygonMath.ContainsStrictly(Field(), Ball.Position2));
    }

    /// <summary>Stands the ball on the path of cut line one, so the growing line reaches it.</summary>
    private void DropOntoTheBall()
    {
        WaitForTheItem();
        Assert.True(PolygonMath.FindInteriorPoint(Field(), 1.5f, out Vector2 origin));
        Vector2 direction = DrawLines.Instance!.headLineOneDir;
        // One unit along the first line's direction puts the ball in its way soon after the drop.
        HoldBallAt(origin + direction * 1f);
        Drop(origin);
    }

    private void WaitForTheItem() => RunUntil(
        () => DrawLines.Instance!.canEnterToDirItem && !BoundaryControl.Instance!.isScaling && DragDirObject.Instance!.Transform.Parent is not null,
        "the item at home");

    private static void HoldBallAt(Vector2 at)
    {
        Ball.Position = new Vector3(at, 0f);
        // Without this the ball would keep its old velocity and drift off before the cut.
        PlayerController.Instance!.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    /// <summary>Drags the item from its home in a few moves, as a hand does; it rides half a unit above the pointer.</summary>
    private void Drop(Vector2 origin)
    {
        Camera camera = _engine.MainCamera!;
        Vector2 from = camera.WorldToScreenPoint(DragDirObject.Instance!.Transform.Position2);
        // The pointer aims half a unit below the target in world space, so the item, riding above
        // it, ends at the origin itself.
        Vector2 to = camera.WorldToScreenPoint(origin - new Vector2(0f, 0.5f));
        Pointer.Press(from);
        _engine.RunFrame();
        // A drag begins just past the threshold, while the pointer is still over the item.
        Pointer.Move(from + Vector2.Normalize(to - from) * 12f);
        _engine.RunFrame();
        // Four quarter steps; the last lands exactly on the target, so the release there adds no
        // movement.
        for (int i = 1; i <= 4; i++)
        {
            Pointer.Move(Vector2.Lerp(from, to, i / 4f));
            _engine.RunFrame();
        }
        Pointer.Release(to);
        _engine.RunFrame();
        Assert.True(DrawLines.Instance!.IsGrowing,
            $"the drop at {origin} started no cut: item at {DragDirObject.Instance.Transform.Position2}, " +
            $"{DecideDirection.Instance!.chooseDirection} in [{string.Join(", ", PolygonMesh.Instance!.verticesList)}]");
    }

    // The field vertex farthest along (sign, sign): the top-right corner for +1, the bottom-left for −1.
    private static Vector2 Corner(float sign)
    {
        // For a square from (-2, -2) to (2, 2), +1 picks (2, 2) with the sum 4, and -1 picks (-2,
        // -2). On a tie the earlier vertex stays, because the comparison is strict.
        ReadOnlySpan<Vector2> field = Field();
        Vector2 best = field[0];
        foreach (Vector2 v in field)
            if (sign * (v.X + v.Y) > sign * (best.X + best.Y))
                best = v;
        return best;
    }

    // The first point along the diagonal from a corner toward the field's centre that stands clear of every edge.
    private static Vector2 Inward(Vector2 corner, float from)
    {
        Bounds box = PolygonMesh.Instance!.GetBounds();
        // Each axis steps by -1, 0 or 1. From the corner (2, 2) of a square centred on zero and a
        // start of 0.6, the first point tried is (1.4, 1.4); it is 0.6 from both edges, above the
        // 0.4 needed, and is taken.
        Vector2 toward = new(MathF.Sign(box.Center.X - corner.X), MathF.Sign(box.Center.Y - corner.Y));
        for (float by = from; by < 4f; by += 0.2f)
        {
            Vector2 p = corner + toward * by;
            if (PolygonMath.ContainsStrictly(Field(), p) && PolygonMath.DistanceToBoundary(Field(), p) >= 0.4f)
                return p;
        }
        Assert.Fail($"nothing clear of the edges inward of {corner}");
        return default;
    }

    private Button? FindButton(string operation)
    {
        // Hidden or disabled buttons are passed over, so a null result also means "not showing
        // yet", which the RunUntil calls rely on.
        foreach (Button b in _engine.FindObjectsOfType<Button>())
            if (b.operation == operation && b.IsActiveAndEnabled)
                return b;
        return null;
    }

    private void Press(Button button)
    {
        // Press and release fall in separate frames, as with a person's click.
        Pointer.Press(button.position);
        _engine.RunFrame();
        Pointer.Release(button.position);
        _engine.RunFrame();
    }

    private void RunUntil(Func<bool> done, string what, int limit = 2000)
    {
        for (int i = 0; i < limit; i++)
        {
            // The condition is checked before a frame is run, so one that already holds costs no
            // game time.
            if (done())
                return;
            _engine.RunFrame();
        }
        Assert.Fail($"no {what} after {limit} frames");
    }
}
