/*
 * Plays the game's visual effects in the real main scene and compares what is drawn with the
 * expected curves. The constructor loads the scene and runs one frame; a test then raises a game
 * event directly, steps the engine a known number of frames and takes a fresh DrawnFrame to read
 * places, sizes and alphas. Expected values are worked out from the frame number, at sixty frames
 * a second. Cut tests must also update the polygon mesh around the event, since the effects follow
 * the field. Singletons and events are static, so class state is reset after each test.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// The effects as the player sees them: what each frame draws (the drawers' own test of what shows), where, how big
/// and how opaque, sampled part-way through each animation as well as at its ends.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class DrawnEffectsTests : IDisposable
{
    private static readonly Vector2[] Square = [new(-4f, 4f), new(4f, 4f), new(4f, -4f), new(-4f, -4f)];
    /// <summary>
    /// Cutting Square down to this removes the left half, 4 wide and 8 high, whose centre is (-2,
    /// 0).
    /// </summary>
    private static readonly Vector2[] RightHalf = [new(0f, 4f), new(4f, 4f), new(4f, -4f), new(0f, -4f)];
    // Square with a strip on top: the cut takes the strip, and the field it leaves is centred on x = 0.
    private static readonly Vector2[] Tall = [new(-4f, 8f), new(4f, 8f), new(4f, -4f), new(-4f, -4f)];

    private const float Tolerance = 0.01f;

    private readonly GameEngine _engine;

    public DrawnEffectsTests()
    {
        _engine = new GameEngine { Random = new ScriptedRandom() };
        // The score service is registered before the scene loads, so it is there for anything that
        // asks for it during the load.
        _engine.Services.Set(new ScoreService(new MemoryPreferences(), ScoreKeys.Best));
        SceneFile scene = SceneFile.Load("main");
        // Any scene name resolves to the scene already loaded here, so a reload during a test gets
        // the same one.
        _engine.SceneResolver = _ => scene;
        _engine.LoadSceneNow(scene);
        _engine.RunFrame();
    }

    /// <summary>
    /// The tests reach GameManager, PolygonMesh and PlayerController through static instances,
    /// which would otherwise carry over into the next test.
    /// </summary>
    public void Dispose() => ClassState.ResetAll();

    /// <summary>
    /// Each read takes a new snapshot, so read it again after stepping frames to see which objects
    /// are drawn now.
    /// </summary>
    private DrawnFrame Drawn => DrawnFrame.Of(_engine);

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _engine.RunFrame();
    }

    /// <summary>
    /// The origin comes between the two end points, in the order the cut line runs: from one end
    /// through the origin to the other.
    /// </summary>
    private static CutRecord Cut(Vector2[] field, Vector2[]? result, Vector2 one, Vector2 origin, Vector2 two) => new()
    {
        Field = field,
        Result = result,
        Origin = origin,
        PointOneFinal = one,
        PointTwoFinal = two,
    };

    /// <summary>
    /// The tolerance is absolute: 0.01 applies alike to world units, alpha and degrees of turn.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= Tolerance, $"{what}: expected {expected}, drawn {actual}");

    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) <= Tolerance, $"{what}: expected {expected}, drawn {actual}");

    [Theory]
    [InlineData("BallPulseRing")]
    [InlineData("DeathFlash")]
    [InlineData("CutFlash")]
    [InlineData("LevelBannerText")]
    [InlineData("LevelBannerShadow")]
    public void Before_anything_happens_no_effect_marks_the_field_or_the_screen(string effect)
    {
        GameManager.Instance!.GameState = GameState.Playing;

        for (int frame = 0; frame < 30; frame++)
        {
            // The snapshot comes before the step, so frame 0 checks the scene as the constructor
            // left it.
            DrawnFrame drawn = Drawn;
            Assert.False(drawn.Shows(effect), $"{effect} is drawn in frame {frame}");
            Assert.Empty(drawn.All<SpriteRenderer>("Spark"));
            Assert.Empty(drawn.All<MeshRenderer>("CutPieceTemplate"));
            _engine.RunFrame();
        }
    }

    /// <summary>The banner's text and shadow through a level-up: (drawn scale, share of the scene's alpha) per frame.</summary>
    [Fact]
    public void The_level_banner_pops_up_past_full_size_holds_and_fades_at_the_alpha_the_scene_gave_it()
    {
        Label text = _engine.Find("LevelBannerText")!.GetComponent<Label>()!;
        Label shadow = _engine.Find("LevelBannerShadow")!.GetComponent<Label>()!;
        // The scene's alphas are read before the event, because the animation changes these same
        // colours. Later alphas are divided by them, which lets text and shadow be compared though
        // their full strengths differ.
        float textAlpha = text.color.A, shadowAlpha = shadow.color.A;
        Assert.True(shadowAlpha is > 0f and < 1f);
        // The index is the number of frames run since the event, and null means the banner was not
        // drawn.
        var seen = new List<(float Scale, float Alpha)?>();

        // The event carries 2 and the banner reads "Level 3", one higher.
        GameEvents.RaiseLevelUp(2, Square, 2);
        for (int frame = 0; frame < 120; frame++)
        {
            DrawnFrame drawn = Drawn;
            if (drawn.Shows("LevelBannerText"))
            {
                Label t = drawn.Label("LevelBannerText"), s = drawn.Label("LevelBannerShadow");
                Assert.Equal("Level 3", t.text);
                Assert.Equal("Level 3", s.text);
                Assert.Equal(t.drawScale, s.drawScale);
                Near(t.color.A / textAlpha, s.color.A / shadowAlpha, $"shadow against text in frame {frame}");
                seen.Add((t.drawScale, t.color.A / textAlpha));
            }
            else
            {
                Assert.False(drawn.Shows("LevelBannerShadow"));
                seen.Add(null);
            }
            _engine.RunFrame();
        }

        // The pop: a quarter of a second, starting small and see-through, a little past full size at 60 %.
        Assert.Null(seen[0]);
        (float Scale, float Alpha)[] pop = [(0.7467f, 0.4f), (0.9911f, 1f), (1.02f, 1f)];
        // The pop lasts 15 frames. The sizes fit a straight rise from 0.6 to 1.04 over the first
        // nine: frame 3 gives 0.6 + 0.44 / 3 = 0.7467. Frame 12 is half-way back from 1.04 to 1,
        // hence 1.02.
        int[] at = [3, 8, 12];
        for (int i = 0; i < at.Length; i++)
        {
            Assert.NotNull(seen[at[i]]);
            Near(pop[i].Scale, seen[at[i]]!.Value.Scale, $"scale in frame {at[i]}");
            Near(pop[i].Alpha, seen[at[i]]!.Value.Alpha, $"alpha in frame {at[i]}");
        }
        // Frame 9 is 60 % of 15 frames, where the size turns round.
        Assert.True(seen[9]!.Value.Scale > 1.03f, $"the pop peaks at {seen[9]}");

        // The hold: full size and fully there for 0.9 s.
        int holdStart = seen.FindIndex(s => s is { Scale: 1f, Alpha: 1f });
        // The search starts at the hold's first frame and stops at the first sample that is not
        // exactly full; a missing banner would end it too.
        int holdEnd = seen.FindIndex(holdStart, s => s is not { Scale: 1f, Alpha: 1f });
        Assert.Equal(15, holdStart);
        // 0.9 s is 54 frames; the two extra allow for rounding in the summed frame times.
        Assert.InRange(holdEnd - holdStart, 54, 56);

        // The fade: 0.4 s at full size, half gone half-way.
        Near(1f - 1f / 24f, seen[holdEnd]!.Value.Alpha, "the fade's first frame");
        // The hold's end is already one frame into the fade, so 11 frames later is frame 12 of 24.
        Near(0.5f, seen[holdEnd + 11]!.Value.Alpha, "half-way through the fade");
        Assert.Equal(1f, seen[holdEnd + 11]!.Value.Scale);
        Assert.All(seen.Skip(holdEnd + 24), s => Assert.Null(s));
    }

    [Fact]
    public void A_death_bursts_the_ball_into_sparks_that_fly_out_shrink_and_fade_and_the_trail_stops()
    {
        ParticleEmitter trail = PlayerController.Instance!.GetComponent<ParticleEmitter>()!;
        // The trail must have particles before the death, or its absence afterwards would prove
        // nothing.
        Assert.NotEmpty(DrawnFrame.Particles(Drawn.Drawn<ParticleEmitter>("Player")));
        DeathEffect effect = _engine.Find("DeathEffect")!.GetComponent<DeathEffect>()!;
        var ball = new Vector2(1.1f, 2f);
        Color[] colors = effect.sparkColors;

        GameEvents.RaiseBallDied(new BallDeath(ball, _engine.Find("LineOne"), new Vector2(1f, 2f)));

        List<SpriteRenderer> sparks = Drawn.All<SpriteRenderer>("Spark");
        Assert.Equal(effect.sparkCount, sparks.Count);
        // No frame has run since the event, so the sparks are still on the spot it named.
        Assert.All(sparks, s => Near(ball, DrawnFrame.At(s), "a spark at the burst's start"));
        // Comparing sets with alpha levelled to 1 means each configured colour must appear on some
        // spark, and no other colour may.
        Assert.Equal(colors.Select(c => c.WithAlpha(1f)).ToHashSet(), sparks.Select(s => s.color.WithAlpha(1f)).ToHashSet());
        Assert.False(Drawn.Shows("Player"));

        // Half-way: three quarters of the way out, at 65 % of their size and 75 % of their alpha.
        Frames(21);
        // 21 frames is half of a 42-frame life. The figures fit 1 - 0.5² = 0.75 for both distance
        // and alpha, and 1 - 0.7 × 0.5 = 0.65 for size.
        DrawnFrame mid = Drawn;
        sparks = mid.All<SpriteRenderer>("Spark");
        Assert.Equal(effect.sparkCount, sparks.Count);
        for (int i = 0; i < effect.sparkCount; i++)
        {
            // The direction has length 1, so the distance is the full burst reach times this
            // spark's own share of it.
            Vector2 end = ball + DeathEffect.SparkDirection(i, effect.sparkCount, out float reach) * (effect.burstReach * reach);
            Vector2 expected = Vector2.Lerp(ball, end, 0.75f);
            // Any spark may match, so the test does not depend on the order in which sparks are
            // drawn.
            Assert.Contains(sparks, s => Vector2.Distance(DrawnFrame.At(s), expected) <= Tolerance);
        }
        Assert.All(sparks, s => Near(0.24f * 0.65f, s.size.X, "a spark's size half-way"));
        Assert.All(sparks, s => Near(0.75f, s.color.A, "a spark's alpha half-way"));
        Assert.False(mid.Shows("Player"), "the trail or the ball is still drawn after the death");
        Assert.False(trail.Enabled);

        Frames(22);
        // 21 + 22 = 43 frames, one past the end of the sparks' life.
        Assert.Empty(Drawn.All<SpriteRenderer>("Spark"));
        Assert.False(Drawn.Shows("Player"));
    }

    [Fact]
    public void The_sparks_go_out_evenly_round_each_a_little_off_its_share_and_at_most_the_full_reach()
    {
        const int Count = 18;
        // With 18 sparks the step is 20 degrees and the wobble at most 6, so neighbours stay at
        // least 8 degrees apart.
        float step = MathF.Tau / Count;
        var angles = new List<float>();
        for (int i = 0; i < Count; i++)
        {
            Vector2 d = DeathEffect.SparkDirection(i, Count, out float reach);
            Assert.Equal(1f, d.Length(), 4);
            Assert.InRange(reach, 0.6f, 1f);
            float angle = MathF.Atan2(d.Y, d.X);
            // Atan2 answers between -π and π, while i * step runs on towards a full turn. Spark 12
            // is due at 240 degrees but reads as about -120; the remainder removes the whole turn
            // and leaves only the wobble.
            float off = MathF.IEEERemainder(angle - i * step, MathF.Tau);
            Assert.InRange(MathF.Abs(off), 0f, 0.3f * step + 1e-4f);
            angles.Add(angle);
        }
        // Not all on one line: the wobble differs from spark to spark, and so does the reach.
        Assert.True(angles.Select((a, i) => MathF.Round(MathF.IEEERemainder(a - i * step, MathF.Tau), 3)).Distinct().Count() > Count / 2);
    }

    /// <summary>The contact flash and the touched line through the death: the line blinks three times, the disc spreads and fades.</summary>
    [Theory]
    [InlineData(2, true, 0.25f + 0.85f * 0.1427f, 0.8f * (1f - 2f / 27f))]
    [InlineData(6, false, 0.25f + 0.85f * 0.3951f, 0.8f * (1f - 6f / 27f))]
    [InlineData(10, true, 0.25f + 0.85f * 0.6036f, 0.8f * (1f - 10f / 27f))]
    [InlineData(14, false, 0.25f + 0.85f * 0.7682f, 0.8f * (1f - 14f / 27f))]
    [InlineData(20, true, 0.25f + 0.85f * 0.9328f, 0.8f * (1f - 20f / 27f))]
    public void The_contact_flash_spreads_from_the_contact_and_the_line_blinks_red(int frame, bool red, float diameter, float alpha)
    {
        GameObject lineOne = _engine.Find("LineOne")!;
        LineRenderer line = lineOne.GetComponent<LineRenderer>()!;
        // The line gets two points by hand so that it has a length to draw; no cut is under way in
        // this test.
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(-2f, 2f, 0f));
        line.SetPosition(1, new Vector3(3f, 2f, 0f));
        // Kept from before the death, to compare with between blinks and after the last one.
        Color original = line.color;
        DeathEffect effect = _engine.Find("DeathEffect")!.GetComponent<DeathEffect>()!;
        var contact = new Vector2(1f, 2f);

        // Ball and contact are 0.1 apart, ten times the tolerance, so a flash placed on the ball
        // would fail.
        GameEvents.RaiseBallDied(new BallDeath(new Vector2(1f, 2.1f), lineOne, contact));
        Frames(frame);

        DrawnFrame drawn = Drawn;
        SpriteRenderer flash = drawn.Drawn<SpriteRenderer>("DeathFlash");
        Near(contact, DrawnFrame.At(flash), "the flash's place");
        // The disc grows from 0.25 to 1.1 along 1 - (1 - t)², with t = frame / 27: frame 6 gives 1
        // - (21 / 27)² = 0.3951.
        Near(diameter, flash.size.X, "the flash's size");
        Near(alpha, flash.color.A, "the flash's alpha");
        // The samples fit three blinks as six spans of 4.5 frames, red first: frame 2 is in the
        // first span, 6 in the second and 20 in the fifth.
        Assert.Equal(red ? effect.lineColor : original, drawn.Drawn<LineRenderer>("LineOne").color);

        // Brings the total to 28 frames, one past the flash's 27, whichever frame was sampled.
        Frames(28 - frame);
        Assert.False(Drawn.Shows("DeathFlash"));
        Assert.Equal(original, Drawn.Drawn<LineRenderer>("LineOne").color);
    }

    /// <summary>The ring and the ball's swell after a rescale: (frame, ball diameter, ring diameter, ring alpha).</summary>
    [Theory]
    [InlineData(3, 0.3f * (1f + 0.5f * 0.4167f), 0.3f + 1.3f * 0.2344f, 0.8f * 0.875f)]
    [InlineData(7, 0.3f * (1f + 0.5f * 0.9722f), 0.3f + 1.3f * 0.4983f, 0.8f * (1f - 7f / 24f))]
    [InlineData(12, 0.3f * (1f + 0.5f * 0.7143f), 0.3f + 1.3f * 0.75f, 0.8f * 0.5f)]
    [InlineData(20, 0.3f * (1f + 0.5f * 0.2381f), 0.3f + 1.3f * 0.9722f, 0.8f * (1f - 20f / 24f))]
    public void After_a_rescale_the_ball_swells_and_a_ring_spreads_from_it(int frame, float ball, float ring, float alpha)
    {
        GameEvents.RaiseRescaleFinished();
        Frames(frame);

        DrawnFrame drawn = Drawn;
        SpriteRenderer drawnBall = drawn.Drawn<SpriteRenderer>("Player");
        SpriteRenderer drawnRing = drawn.Drawn<SpriteRenderer>("BallPulseRing");
        // The swell peaks at half as big again after 7.2 of 24 frames: frame 3 is 3 / 7.2 = 0.4167
        // of the way up, and frame 12 has 12 / 16.8 = 0.7143 left.
        Near(ball, drawnBall.size.X, "the ball's size");
        // The ring starts at the ball's own 0.3 and ends at 1.6, slowing as it goes: half-way in
        // time it has covered 0.75 of the growth.
        Near(ring, drawnRing.size.X, "the ring's size");
        Near(alpha, drawnRing.color.A, "the ring's alpha");
        Near(DrawnFrame.At(drawnBall), DrawnFrame.At(drawnRing), "the ring's centre");

        Frames(25 - frame);
        Assert.False(Drawn.Shows("BallPulseRing"));
        Near(0.3f, Drawn.Drawn<SpriteRenderer>("Player").size.X, "the ball after the pulse");
    }

    /// <summary>The removed piece through its fall, with the field standing still: (frame, drop, size, alpha, turn).</summary>
    [Theory]
    [InlineData(6, 0.12f, 0.95f, 0.64f, 2.4f)]
    [InlineData(15, 0.75f, 0.875f, 0.25f, 6f)]
    [InlineData(24, 1.92f, 0.8f, 0.04f, 9.6f)]
    public void The_removed_piece_falls_ever_faster_shrinks_turns_away_from_the_field_and_fades(int frame, float drop, float size, float alpha, float turn)
    {
        PolygonMesh.Instance!.UpdateMesh(Square);
        GameEvents.RaiseCutFinished(Cut(Square, RightHalf, new Vector2(0f, 4f), new Vector2(0f, 1f), new Vector2(0f, -4f)));
        // The mesh becomes exactly the cut's result, so there is no growth or shift to carry the
        // piece along and only its own fall is measured.
        PolygonMesh.Instance.UpdateMesh(RightHalf);
        MeshRenderer piece = Drawn.All<MeshRenderer>("CutPieceTemplate").Single();
        Assert.Equal(new Vector3(-2f, 0f, 0f), piece.Transform.Position);
        // Extents are half sizes: the piece is 4 wide and 8 high.
        Assert.Equal(new Vector3(2f, 4f, 0f), piece.GetComponent<MeshFilter>()!.mesh!.Bounds.Extents);
        Color color = piece.color;

        Frames(frame);

        piece = Drawn.All<MeshRenderer>("CutPieceTemplate").Single();
        // With t = frame / 30 the rows follow drop 3t², size 1 - 0.25t, alpha (1 - t)² and turn
        // 12t. Frame 15 gives 0.75, 0.875, 0.25 and 6 degrees.
        Near(new Vector2(-2f, -drop), DrawnFrame.At(piece), "the piece's place");
        Near(size, piece.Transform.LocalScale.X, "the piece's size");
        Near(alpha * color.A, piece.color.A, "the piece's alpha");
        // It leaves on the left, so it turns counter-clockwise, away from the field.
        Near(turn, piece.Transform.LocalEulerZ, "the piece's turn");

        // 31 frames in total, one past the end of the fall.
        Frames(31 - frame);
        Assert.Empty(Drawn.All<MeshRenderer>("CutPieceTemplate"));
    }

    /// <summary>A cut, then the field grows twice as big and moves: the piece and the flash grow and move with it.</summary>
    [Theory]
    [InlineData("right half, which starts at x = 0")]
    [InlineData("square centred on x = 0")]
    public void The_falling_piece_and_the_wall_flash_keep_to_the_field_while_it_rescales(string which)
    {
        // The text doubles as the case's name in the test list; its first word picks the shapes.
        bool centred = which.StartsWith("square", StringComparison.Ordinal);
        Vector2[] before = centred ? Tall : Square;
        Vector2[] after = centred ? Square : RightHalf;
        // The strip cut from Tall spans y from 4 to 8, so its centre is (0, 6).
        Vector2 pieceCentre = centred ? new Vector2(0f, 6f) : new Vector2(-2f, 0f);
        (Vector2 one, Vector2 origin, Vector2 two) = centred
            ? (new Vector2(-4f, 4f), new Vector2(1f, 4f), new Vector2(4f, 4f))
            : (new Vector2(0f, 4f), new Vector2(0f, 1f), new Vector2(0f, -4f));
        var shift = new Vector2(1f, -3f);
        PolygonMesh.Instance!.UpdateMesh(before);
        GameEvents.RaiseCutFinished(Cut(before, after, one, origin, two));
        var grown = new Vector2[after.Length];
        for (int i = 0; i < grown.Length; i++)
            grown[i] = after[i] * 2f + shift;
        // The event came first with the cut's result; the mesh then takes the same corners in the
        // same order, doubled and shifted.
        PolygonMesh.Instance.UpdateMesh(grown);

        Frames(7);

        // A third of the way through the flash, just under a quarter through the fall.
        DrawnFrame drawn = Drawn;
        MeshRenderer piece = drawn.All<MeshRenderer>("CutPieceTemplate").Single();
        float t = 7f / 30f;
        // The fall is worked out in the field's old units and then mapped like the field, so the
        // drop doubles too. For the right half: (-2, -0.163) × 2 + (1, -3) = (-3, -3.327).
        Near((pieceCentre - new Vector2(0f, 3f * t * t)) * 2f + shift, DrawnFrame.At(piece), "the piece's place");
        Near(2f * (1f - 0.25f * t), piece.Transform.LocalScale.X, "the piece's size");
        LineRenderer flash = drawn.Drawn<LineRenderer>("CutFlash");
        Assert.False(flash.useWorldSpace);
        // The points keep the coordinates of the cut itself; the transform checked below carries
        // the growth and the shift.
        Assert.Equal([new Vector3(one, 0f), new Vector3(origin, 0f), new Vector3(two, 0f)], flash.Positions.ToArray());
        Near(shift, DrawnFrame.At(flash), "the flash's shift");
        Near(2f, flash.Transform.LocalScale.X, "the flash's scale");
        // The flash lasts 21 frames and loses up to 70 % of its width, so a third of the way
        // leaves 0.7667 of 0.32. The field's scale of 2 is multiplied in here, as the width must
        // grow with it.
        Near(0.32f * (1f - 0.7f / 3f) * 2f, flash.startWidth, "the flash's width");
        Near(flash.startWidth, flash.endWidth, "the flash's far width");
        Near(2f / 3f, flash.color.A, "the flash's alpha");

        // 7 + 15 = 22 frames, one past the flash's end.
        Frames(15);
        Assert.False(Drawn.Shows("CutFlash"));
    }

    [Fact]
    public void A_piece_cut_off_on_the_right_turns_the_other_way_and_its_outline_sits_on_its_place()
    {
        Vector2[] leftHalf = [new(-4f, 4f), new(0f, 4f), new(0f, -4f), new(-4f, -4f)];
        PolygonMesh.Instance!.UpdateMesh(Square);
        GameEvents.RaiseCutFinished(Cut(Square, leftHalf, new Vector2(0f, 4f), new Vector2(0f, 1f), new Vector2(0f, -4f)));
        PolygonMesh.Instance.UpdateMesh(leftHalf);

        MeshRenderer piece = Drawn.All<MeshRenderer>("CutPieceTemplate").Single();
        // The outline is stored round its own centre, so the transform alone gives the piece's
        // place and it turns about its middle.
        Assert.Equal(Vector3.Zero, piece.GetComponent<MeshFilter>()!.mesh!.Bounds.Center);
        Frames(15);

        piece = Drawn.All<MeshRenderer>("CutPieceTemplate").Single();
        Near(new Vector2(2f, -0.75f), DrawnFrame.At(piece), "the piece's place");
        // Half-way through the fall the turn is 6 degrees, as for a piece on the left, but
        // negative: clockwise.
        Near(-6f, piece.Transform.LocalEulerZ, "the piece's turn");
    }

    public enum Again { LevelUp, RescaleFinished, Cut }

    /// <summary>
    /// Each row passes the first run's end but not the second's. The banner runs 93 frames: 30 + 80
    /// = 110 is beyond that, 80 is not. The ring has 24 and the flash 21.
    /// </summary>
    [Theory]
    [InlineData(Again.LevelUp, 30, 80, "LevelBannerText")]
    [InlineData(Again.RescaleFinished, 10, 20, "BallPulseRing")]
    [InlineData(Again.Cut, 10, 18, "CutFlash")]
    public void An_effect_started_again_while_it_shows_runs_its_whole_course_from_the_second_start(Again what, int gap, int later, string drawn)
    {
        void Start()
        {
            switch (what)
            {
                case Again.LevelUp:
                    GameEvents.RaiseLevelUp(1, Square, 1);
                    break;
                case Again.RescaleFinished:
                    GameEvents.RaiseRescaleFinished();
                    break;
                case Again.Cut:
                    // The first start left the mesh as the right half, so the whole square is put
                    // back to make the second cut the same as the first.
                    PolygonMesh.Instance!.UpdateMesh(Square);
                    GameEvents.RaiseCutFinished(Cut(Square, RightHalf, new Vector2(0f, 4f), new Vector2(0f, 1f), new Vector2(0f, -4f)));
                    PolygonMesh.Instance.UpdateMesh(RightHalf);
                    break;
            }
        }

        Start();
        Frames(gap);
        Start();
        Frames(later);

        // The first run's end would have hidden it by now; the second's has not come yet.
        Assert.True(Drawn.Shows(drawn), $"{drawn} is gone {later} frames after it started again");
    }

    [Fact]
    public void The_flash_is_drawn_where_the_cut_was_made_in_the_frame_of_the_cut()
    {
        PolygonMesh.Instance!.UpdateMesh(Square);
        var one = new Vector2(0f, 4f);
        var two = new Vector2(0f, -4f);

        GameEvents.RaiseCutFinished(Cut(Square, RightHalf, one, new Vector2(0f, 1f), two));
        PolygonMesh.Instance.UpdateMesh(RightHalf);

        // No frame has run since the cut, so place, scale, width and alpha are still exactly the
        // starting values and need no tolerance.
        LineRenderer flash = Drawn.Drawn<LineRenderer>("CutFlash");
        Assert.Equal(Vector3.Zero, flash.Transform.Position);
        Assert.Equal(Vector3.One, flash.Transform.LocalScale);
        Assert.Equal(0.32f, flash.startWidth);
        Assert.Equal(1f, flash.color.A);
    }
}
