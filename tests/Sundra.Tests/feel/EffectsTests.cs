/*
 * Runs the main scene on an engine without a window and checks what the player sees when game
 * events fire: falling cut pieces, flashes, sparks, the level banner, the tip strip and the
 * progress bar. The constructor loads the scene and runs one frame; a test then raises an event or
 * changes the field mesh, steps frames, and reads components or the drawn frame. Events and the
 * Instance objects are static, so the tests share one collection and reset that state when they
 * end. Some tests repeat an effect with drawing off or motion reduced, to pin what must then stay
 * still.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// Tests of one xunit collection do not run side by side; two of them at once would answer each
/// other's static events.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// An 8 by 8 field about the origin, listed clockwise from the top left, area 64. RightHalf is
    /// its part with x from 0 to 4, area 32.
    /// </summary>
    private static readonly Vector2[] Square = [new(-4f, 4f), new(4f, 4f), new(4f, -4f), new(-4f, -4f)];
    private static readonly Vector2[] RightHalf = [new(0f, 4f), new(4f, 4f), new(4f, -4f), new(0f, -4f)];

    private readonly GameEngine _engine;

    /// <summary>
    /// xunit builds a new instance for each test, so each has its own engine. The score service is
    /// registered before the scene loads, and the one frame lets the scene start before a test
    /// raises anything.
    /// </summary>
    public EffectsTests()
    {
        _engine = new GameEngine { Random = new ScriptedRandom() };
        _engine.Services.Set(new ScoreService(new MemoryPreferences(), ScoreKeys.Best));
        SceneFile scene = SceneFile.Load("main");
        _engine.SceneResolver = _ => scene;
        _engine.LoadSceneNow(scene);
        _engine.RunFrame();
    }

    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// A wrong object name fails here with a null reference; a missing component comes back as null
    /// and fails at its first use.
    /// </summary>
    private T Effect<T>(string name) where T : class => _engine.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Counts 60 frames to a second, so 0.25 gives 15 frames. Rounding rather than truncating keeps
    /// a product just under a whole number from losing a frame.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            _engine.RunFrame();
    }

    /// <summary>
    /// A vertical wall along x = 0, from y = 4 to y = -4. A null result stands for a cut that was
    /// not applied.
    /// </summary>
    private static CutRecord Cut(Vector2[] field, Vector2[]? result) => new()
    {
        Field = field,
        Result = result,
        Origin = new Vector2(0f, 1f),
        PointOneFinal = new Vector2(0f, 4f),
        PointTwoFinal = new Vector2(0f, -4f),
    };

    /// <summary>
    /// The removed left half is 4 wide and 8 high. It has to fall, then be destroyed within 33
    /// frames, by which time the flash is off too.
    /// </summary>
    [Fact]
    public void An_applied_cut_drops_what_it_removed_and_flashes_the_new_wall_once()
    {
        CutEffect effect = Effect<CutEffect>("CutEffect");
        GameObject flash = _engine.Find("CutFlash")!;
        Assert.False(flash.ActiveSelf);

        // The mesh still holds the old outline when the event is raised; at that moment the kept
        // part is known only from the record's Result.
        PolygonMesh.Instance!.UpdateMesh(Square);
        GameEvents.RaiseCutFinished(Cut(Square, RightHalf));
        PolygonMesh.Instance.UpdateMesh(RightHalf);

        Assert.Equal(1, effect.Falling);
        Assert.True(flash.ActiveSelf);
        // Single fails both when no piece was dropped and when there are two.
        MeshFilter piece = _engine.Objects.Single(o => o.Name.StartsWith("CutPieceTemplate") && o.ActiveSelf).GetComponent<MeshFilter>()!;
        Bounds box = piece.mesh!.Bounds;
        // Extents are half sizes: x from -4 to 0 gives 2, y from -4 to 4 gives 4. The object
        // stands at the centre of the piece, (-2, 0).
        Assert.Equal(new Vector3(2f, 4f, 0f), box.Extents);
        Assert.Equal(new Vector3(-2f, 0f, 0f), piece.Owner.Transform.Position);
        Seconds(0.25f);
        Assert.True(piece.Owner.Transform.Position.Y < 0f);
        Seconds(0.3f);
        Assert.Equal(0, effect.Falling);
        Assert.False(flash.ActiveSelf);
        Assert.False(piece.Owner.IsAlive);
    }

    /// <summary>
    /// The shift is what remains after scaling about the origin, not the movement of the centre.
    /// Here the centre goes from (2, 0) to (5, -3), and 5 - 2 · 2 leaves 1.
    /// </summary>
    [Fact]
    public void Effects_on_the_field_keep_to_it_while_it_rescales_and_recentres()
    {
        var frame = new FieldFrame(RightHalf);
        var grown = new Vector2[RightHalf.Length];
        for (int i = 0; i < grown.Length; i++)
            grown[i] = RightHalf[i] * 2f + new Vector2(1f, -3f);
        PolygonMesh.Instance!.UpdateMesh(grown);

        frame.Now(out float scale, out Vector2 shift);

        Assert.Equal(2f, scale, 5);
        Assert.Equal(new Vector2(1f, -3f), shift);
    }

    /// <summary>
    /// The object count is compared as well as the effect's own counter, so a piece created but not
    /// counted would still be noticed.
    /// </summary>
    [Fact]
    public void An_engine_nobody_draws_drops_no_pieces_flashes_no_wall_and_leaves_no_trail()
    {
        _engine.IsDrawn = false;
        ParticleEmitter trail = _engine.FindObjectOfType<ParticleEmitter>()!;
        int objects = _engine.Objects.Count;
        // Copied to an array, because the emitter's own collection may change while the frames
        // run.
        ParticleEmitter.Particle[] before = trail.Particles.ToArray();

        PolygonMesh.Instance!.UpdateMesh(Square);
        GameEvents.RaiseCutFinished(Cut(Square, RightHalf));
        Seconds(0.1f);

        Assert.Equal(0, Effect<CutEffect>("CutEffect").Falling);
        Assert.False(_engine.Find("CutFlash")!.ActiveSelf);
        Assert.Equal(objects, _engine.Objects.Count);
        Assert.Equal(before, trail.Particles.ToArray());
    }

    [Fact]
    public void A_cut_the_ball_stopped_shows_nothing()
    {
        GameEvents.RaiseCutFinished(Cut(Square, null));

        Assert.Equal(0, Effect<CutEffect>("CutEffect").Falling);
        Assert.False(_engine.Find("CutFlash")!.ActiveSelf);
    }

    /// <summary>
    /// Each row lists the kept outline as x, y pairs, then the number of removed pieces and their
    /// total area. In the last row an L keeps a left column of 2 · 8 and a foot of 6 · 2, so 64 -
    /// 28 = 36 goes. The third row keeps the whole field, which must give an empty list rather than
    /// a piece of no area.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 4f, 4f, 4f, 4f, -4f, 0f, -4f }, 1, 32f)]
    [InlineData(new[] { 0f, 4f, 4f, 4f, 4f, -4f, -4f, -4f, -4f, 0f, 0f, 0f }, 1, 16f)]
    [InlineData(new[] { -4f, 4f, 4f, 4f, 4f, -4f, -4f, -4f }, 0, 0f)]
    [InlineData(new[] { -4f, 4f, -2f, 4f, -2f, -2f, 4f, -2f, 4f, -4f, -4f, -4f }, 1, 36f)]
    public void The_removed_part_is_the_old_field_minus_the_new(float[] kept, int pieces, float area)
    {
        var newField = new Vector2[kept.Length / 2];
        for (int i = 0; i < newField.Length; i++)
            newField[i] = new Vector2(kept[2 * i], kept[2 * i + 1]);

        List<Vector2[]> removed = RemovedPieces.Of(Square, newField);

        Assert.Equal(pieces, removed.Count);
        // The sign of the area depends on the winding, so the absolute value lets pieces run
        // either way round.
        Assert.Equal(area, removed.Sum(p => MathF.Abs(PolygonMath.SignedArea(p))), 3);
    }

    /// <summary>
    /// The banner shows one more than the number raised, 2 giving "Level 3", and its shadow must
    /// carry the same text. It is still up after 60 frames and gone after 102.
    /// </summary>
    [Fact]
    public void A_level_up_shows_the_next_level_number_for_a_moment()
    {
        GameObject text = _engine.Find("LevelBannerText")!;
        Assert.False(text.ActiveInHierarchy);

        GameEvents.RaiseLevelUp(2, Square, 2);

        Assert.True(text.ActiveInHierarchy);
        Assert.Equal("Level 3", text.GetComponent<Label>()!.text);
        Assert.Equal("Level 3", _engine.Find("LevelBannerShadow")!.GetComponent<Label>()!.text);
        Seconds(1f);
        Assert.True(text.ActiveInHierarchy);
        Seconds(0.7f);
        Assert.False(text.ActiveInHierarchy);
    }

    /// <summary>
    /// Six frames in, the sprite is larger than before; after 30 it must equal the stored size
    /// exactly, since a small remainder would add up over many pulses. The collider radius is
    /// checked at the end because a changed one would alter how the ball bounces.
    /// </summary>
    [Fact]
    public void The_ball_pulses_when_it_moves_again_and_ends_at_its_own_size()
    {
        SpriteRenderer ball = PlayerController.Instance!.GetComponent<SpriteRenderer>()!;
        Vector2 size = ball.size;
        GameObject ring = _engine.Find("BallPulseRing")!;

        GameEvents.RaiseRescaleFinished();
        Seconds(0.1f);

        Assert.True(ball.size.X > size.X);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(ball.Transform.Position, ring.Transform.Position);
        Seconds(0.4f);
        Assert.Equal(size, ball.size);
        Assert.False(ring.ActiveSelf);
        Assert.Equal(0.15f, PlayerController.Instance.GetComponent<CircleCollider2D>()!.radius);
    }

    /// <summary>
    /// Hiding the ball and stopping its trail belong to the death itself and happen without drawing
    /// too; sparks, flash and line colour are decoration and must be left out.
    /// </summary>
    [Fact]
    public void An_engine_nobody_draws_hides_the_dead_ball_and_bursts_no_sparks_nor_flashes_the_line()
    {
        _engine.IsDrawn = false;
        GameObject lineOne = _engine.Find("LineOne")!;
        Color color = lineOne.GetComponent<LineRenderer>()!.color;
        int objects = _engine.Objects.Count;

        GameEvents.RaiseBallDied(new BallDeath(new Vector2(1.1f, 2f), lineOne, new Vector2(1f, 2f)));
        Seconds(0.1f);

        Assert.False(PlayerController.Instance!.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(PlayerController.Instance.GetComponent<ParticleEmitter>()!.Enabled);
        Assert.Equal(0, Effect<DeathEffect>("DeathEffect").Sparks);
        Assert.Equal(objects, _engine.Objects.Count);
        Assert.False(_engine.Find("DeathFlash")!.ActiveSelf);
        Assert.Equal(color, lineOne.GetComponent<LineRenderer>()!.color);
    }

    /// <summary>
    /// The contact point (1, 2) differs from the ball's centre (1.1, 2), so a flash placed at the
    /// ball would fail. The second line is watched to show that only the touched one changes
    /// colour.
    /// </summary>
    [Fact]
    public void A_death_turns_the_touched_line_red_bursts_the_ball_and_then_tidies_up()
    {
        GameObject lineOne = _engine.Find("LineOne")!;
        LineRenderer line = lineOne.GetComponent<LineRenderer>()!;
        LineRenderer other = _engine.Find("LineTwo")!.GetComponent<LineRenderer>()!;
        Color color = line.color;
        DeathEffect effect = Effect<DeathEffect>("DeathEffect");
        var contact = new Vector2(1f, 2f);

        GameEvents.RaiseBallDied(new BallDeath(new Vector2(1.1f, 2f), lineOne, contact));

        Assert.Equal(effect.lineColor, line.color);
        Assert.Equal(color, other.color);
        GameObject flash = _engine.Find("DeathFlash")!;
        Assert.True(flash.ActiveSelf);
        Assert.Equal(new Vector3(contact, 0f), flash.Transform.Position);
        Assert.False(PlayerController.Instance!.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(effect.sparkCount, effect.Sparks);
        Seconds(1f);
        Assert.Equal(color, line.color);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(0, effect.Sparks);
        // Only active objects count, so sparks may be kept inactive for later use.
        Assert.DoesNotContain(_engine.Objects, o => o.Name.StartsWith("Spark") && o.ActiveSelf);
    }

    /// <summary>
    /// 150 frames are 2.5 s at one second a tip, hence the first, the second and the first again.
    /// "Ad" would be the first entry if it outlived the first frame. Opening and closing the
    /// settings must change the label within the call, as no frame runs before the asserts.
    /// </summary>
    [Fact]
    public void The_ad_strip_shows_the_screens_tips_in_turn_instead_of_the_placeholder_word()
    {
        var strip = new GameObject(_engine, "Strip");
        Label label = strip.AddComponent<Label>();
        label.text = "Ad";
        StripTips tips = strip.AddComponent<StripTips>();
        tips.startTips = ["Drag", "Turn"];
        tips.settingsTips = ["Left and Right"];
        tips.secondsPerTip = 1f;
        var seen = new List<string>();

        for (int i = 0; i < 150; i++)
        {
            _engine.RunFrame();
            // Records a text only when it differs from the last one, so the list holds changes,
            // not frames.
            if (seen.Count == 0 || seen[^1] != label.text)
                seen.Add(label.text);
        }
        Assert.Equal(["Drag", "Turn", "Drag"], seen);

        UIManager.Instance!.ShowSettingsUI();
        Assert.Equal("Left and Right", label.text);
        UIManager.Instance.HideSettingsUI();
        Assert.Equal("Drag", label.text);
    }

    /// <summary>
    /// The piece keeps its place, angle and size and only loses alpha, while the banner keeps its
    /// scale and alpha until it goes.
    /// </summary>
    [Fact]
    public void With_reduced_motion_a_cut_piece_fades_where_it_was_and_the_banner_stands_still()
    {
        GameSettings.Of(_engine).ReducedMotion = true;
        PolygonMesh.Instance!.UpdateMesh(Square);
        GameEvents.RaiseCutFinished(Cut(Square, RightHalf));
        PolygonMesh.Instance.UpdateMesh(RightHalf);
        GameObject piece = _engine.Objects.Single(o => o.Name.StartsWith("CutPieceTemplate") && o.ActiveSelf);
        MeshRenderer renderer = piece.GetComponent<MeshRenderer>()!;
        float alpha = renderer.color.A;

        GameEvents.RaiseLevelUp(2, Square, 2);
        Label banner = _engine.Find("LevelBannerText")!.GetComponent<Label>()!;
        // A set of the distinct scales: one single value of 1 after 15 frames shows the banner was
        // not resized in any of them.
        var scales = new HashSet<float>();
        for (int i = 0; i < 15; i++)
        {
            _engine.RunFrame();
            scales.Add(banner.drawScale);
        }

        Assert.Equal(new Vector3(-2f, 0f, 0f), piece.Transform.Position);
        Assert.Equal(0f, piece.Transform.LocalEulerZ);
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        Assert.True(renderer.color.A < alpha);
        Assert.Equal([1f], scales);
        Assert.Equal(1f, banner.color.A);
        // The banner is up as long as ever (1.55 s), at full strength throughout.
        Seconds(1.2f);
        // 15 + 72 frames make 1.45 s, just before the banner's end; the 12 that follow make 1.65
        // s, just past it.
        Assert.True(banner.Owner.ActiveInHierarchy);
        Assert.Equal(1f, banner.color.A);
        Seconds(0.2f);
        Assert.False(banner.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// No frame runs between starting the death routine and the assert, so the shake has to begin
    /// in the routine's first step.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_death_shakes_the_camera_unless_motion_is_reduced(bool reduced, bool shakes)
    {
        GameSettings.Of(_engine).ReducedMotion = reduced;
        CameraShake shake = CameraShake.Of(_engine)!;

        PlayerController.Instance!.StartRoutine(PlayerController.Instance.CrDie());

        Assert.Equal(shakes, shake.IsShaking);
    }

    /// <summary>
    /// At 0.5 s a tip lasts 30 frames. The run stops halfway through the first tip's second
    /// showing: three tips give 105 frames with changes near 30, 60 and 90. One frame either way is
    /// allowed for the summing of frame times.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_strip_shows_each_tip_for_its_time_in_turn_and_starts_again(int count)
    {
        var strip = new GameObject(_engine, "Strip");
        Label label = strip.AddComponent<Label>();
        StripTips tips = strip.AddComponent<StripTips>();
        tips.startTips = Enumerable.Range(1, count).Select(i => $"Tip {i}").ToArray();
        tips.secondsPerTip = 0.5f;
        var seen = new List<(string Text, long Frame)>();

        for (int i = 0; i < 30 * (count + 1) - 15; i++)
        {
            _engine.RunFrame();
            string drawn = DrawnFrame.Of(_engine).Label("Strip").text;
            if (seen.Count == 0 || seen[^1].Text != drawn)
                seen.Add((drawn, _engine.FrameCount));
        }

        // A single tip never changes the text, so it is recorded once; otherwise the first tip is
        // expected again at the end.
        string[] expected = [.. Enumerable.Range(0, count == 1 ? 1 : count + 1).Select(i => $"Tip {i % count + 1}")];
        Assert.Equal(expected, seen.Select(s => s.Text));
        for (int i = 1; i < seen.Count; i++)
            Assert.InRange(seen[i].Frame - seen[i - 1].Frame, 29, 31);
    }

    /// <summary>
    /// With no tips the strip must not be drawn at all, not even with its old word. With zero
    /// seconds per tip the first stays, instead of the tips racing on with each frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, null)]
    [InlineData(3, 0f, "Tip 1")]
    public void A_strip_without_tips_shows_nothing_and_one_without_time_keeps_its_first(int count, float seconds, string? shown)
    {
        var strip = new GameObject(_engine, "Strip");
        Label label = strip.AddComponent<Label>();
        label.text = "Ad";
        StripTips tips = strip.AddComponent<StripTips>();
        tips.startTips = Enumerable.Range(1, count).Select(i => $"Tip {i}").ToArray();
        tips.secondsPerTip = seconds;

        for (int i = 0; i < 120; i++)
        {
            _engine.RunFrame();
            if (shown is null)
                Assert.False(DrawnFrame.Of(_engine).Shows("Strip"));
            else
                Assert.Equal(shown, DrawnFrame.Of(_engine).Label("Strip").text);
        }
    }

    /// <summary>
    /// The toggle flag marks a new shape: the 8 by 10 box becomes the new start, with a diagonal of
    /// 12.81. The 6 by 10 box after it has 11.66, so the bar shows 1.14 / 3.81, about 0.30. At 0
    /// the fill must not be drawn.
    /// </summary>
    [Fact]
    public void Another_field_shape_starts_the_progress_bar_again()
    {
        GameManager.Instance!.GameState = GameState.Playing;
        LevelProgress bar = Effect<LevelProgress>("LevelBarFill");
        GameEvents.RaiseFieldInstalled(GameRig.Rect(-3f, -4f, 3f, 4f), scaling: false, toggle: false);
        Assert.True(bar.Shown > 0.5f);

        GameEvents.RaiseFieldInstalled(GameRig.Rect(-4f, -5f, 4f, 5f), scaling: false, toggle: true);

        Assert.Equal(0f, bar.Shown);
        Assert.False(DrawnFrame.Of(_engine).Shows("LevelBarFill"));
        GameEvents.RaiseFieldInstalled(GameRig.Rect(-3f, -5f, 3f, 5f), scaling: false, toggle: false);
        float start = new Vector2(8f, 10f).Length();
        Assert.Equal((start - new Vector2(6f, 10f).Length()) / (start - 9f), bar.Shown, 4);
        Assert.True(DrawnFrame.Of(_engine).Shows("LevelBarFill"));
    }

    /// <summary>
    /// Rows give the field's left and right edge, the factor and the shift. In the last, the centre
    /// (1, 0) moves to (-0.5, 0), and -0.5 - 1.5 · 1 gives back the shift of -2. Fields off the
    /// middle matter, since with a centre at 0 a wrong use of the factor would not show.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 2f, 0f, 0f)]
    [InlineData(-4f, 4f, 2f, 1f, -3f)]
    [InlineData(-6f, -2f, 0.5f, 0f, 2f)]
    [InlineData(-3f, 5f, 1.5f, -2f, 0f)]
    public void A_frame_follows_its_field_through_a_rescale_about_the_origin_and_a_shift(float minX, float maxX, float factor, float dx, float dy)
    {
        Vector2[] field = GameRig.Rect(minX, -4f, maxX, 4f);
        var frame = new FieldFrame(field);
        var shift = new Vector2(dx, dy);
        var now = new Vector2[field.Length];
        for (int i = 0; i < now.Length; i++)
            now[i] = field[i] * factor + shift;
        PolygonMesh.Instance!.UpdateMesh(now);

        frame.Now(out float scale, out Vector2 found);

        Assert.Equal(factor, scale, 4);
        Assert.True(Vector2.Distance(shift, found) < 1e-4f, $"shift {found}");
        // Centre stays that of the outline the frame was made from, although the mesh has changed
        // since.
        Assert.Equal(new Vector2((minX + maxX) / 2f, 0f), frame.Centre);
    }

    /// <summary>
    /// The bar shows (start - now) / (start - 9), measured on the diagonals of the field's box;
    /// here 4.21 / 5.21, about 0.81.
    /// </summary>
    [Fact]
    public void The_progress_bar_follows_the_field_from_the_level_start_to_the_rescale_size()
    {
        GameManager.Instance!.GameState = GameState.Playing;
        LevelProgress bar = Effect<LevelProgress>("LevelBarFill");
        Panel fill = Effect<Panel>("LevelBarFill");
        Panel track = Effect<Panel>("LevelBar");
        Assert.Equal(0f, bar.Shown);
        float start = new Vector2(9f, 11f).Length();

        // A 6 × 8 box has a diagonal of 10: most of the way from the first field's 14.2 to the rescale's 9.
        GameEvents.RaiseFieldInstalled(GameRig.Rect(-3f, -4f, 3f, 4f), scaling: false, toggle: false);

        float share = (start - 10f) / (start - 9f);
        Assert.Equal(share, bar.Shown, 4);
        Assert.Equal(track.size.X * share, fill.size.X, 3);
        // A panel's position is its middle, so comparing the left edges shows that the fill grows
        // from the left end of the track.
        Assert.Equal(track.position.X - track.size.X / 2f, fill.position.X - fill.size.X / 2f, 3);
        // This box's diagonal is 5.66, below 9; the bare formula would give 1.64, so the share has
        // to be held at 1.
        GameEvents.RaiseFieldInstalled(GameRig.Rect(-2f, -2f, 2f, 2f), scaling: false, toggle: false);
        Assert.Equal(1f, bar.Shown);

        // The field passed with the level-up becomes the new start: 8 by 11 has a diagonal of
        // 13.60, so the same 6 by 8 box now gives 3.60 / 4.60, about 0.78.
        GameEvents.RaiseLevelUp(1, GameRig.Rect(-4f, -5f, 4f, 6f), 1);

        Assert.Equal(0f, bar.Shown);
        GameEvents.RaiseFieldInstalled(GameRig.Rect(-3f, -4f, 3f, 4f), scaling: false, toggle: false);
        float levelStart = new Vector2(8f, 11f).Length();
        Assert.Equal((levelStart - 10f) / (levelStart - 9f), bar.Shown, 4);
    }
}
