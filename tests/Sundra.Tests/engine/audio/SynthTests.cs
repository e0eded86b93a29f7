
/*
 * Checks the generated sounds and the limiter that keeps their sum in range. Effects are named by
 * strings and made through reflection by Make, so one list serves both the checks on single
 * effects and the worst-case mix. The last tests compare the two ways of making a sound, directly
 * in 16 bits or as floats rounded afterwards, and pin down the conversion of a single sample.
 */
namespace Sundra.Tests;

public sealed class SynthTests
{
    /// <summary>
    /// Each name must match a public static method of SoundRecipes without parameters. A new effect
    /// is covered by these tests once its name is added here.
    /// </summary>
    private static readonly string[] EffectRecipes =
        ["Pickup", "Turn", "Drop", "Grow", "Cut", "Reject", "LevelUp", "Score", "Death", "Bounce", "Button"];

    public static TheoryData<string> Effects => new(EffectRecipes);

    /// <summary>
    /// A name without a matching method gives null from GetMethod, so a misspelt entry fails with a
    /// null reference.
    /// </summary>
    private static SoundWave Make(string recipe) =>
        (SoundWave)typeof(SoundRecipes).GetMethod(recipe)!.Invoke(null, null)!;

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_heard_stays_well_under_full_scale_and_ends_in_silence(string recipe)
    {
        SoundWave wave = Make(recipe);

        Assert.InRange(wave.Peak, 0.05f, 0.6f);
        Assert.InRange(wave.Seconds, 0.02f, 1.5f);
        // A sound that stops at a non-zero sample clicks.
        Assert.True(MathF.Abs(wave.Samples[^1]) < 0.002f, $"last sample {wave.Samples[^1]}");
        Assert.All(wave.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_sits_under_the_effects()
    {
        SoundWave music = SoundRecipes.Music();
        float[] s = music.Samples;

        // The step from the last sample back to the first is no bigger than the steps inside the loop.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])}, largest step {largestStep}");
        // Heard all the way round: no second of it is silent.
        for (int second = 0; second < (int)music.Seconds; second++)
        {
            // The loop counts whole seconds only, so its index stays inside the array: 12.5
            // seconds of music would be checked for seconds 0 to 11.
            float peak = 0f;
            for (int i = second * music.SampleRate; i < (second + 1) * music.SampleRate; i++)
                peak = MathF.Max(peak, MathF.Abs(s[i]));
            Assert.True(peak > 0.05f, $"second {second} peaks at {peak}");
        }
        Assert.InRange(music.Seconds, 8f, 30f);
    }

    [Fact]
    public void Every_effect_at_once_over_the_music_leaves_the_limiter_under_its_ceiling()
    {
        // Worst case: every effect starts in the same instant at full volume, over the music.
        float[] music = SoundRecipes.Music().Samples;
        // Two seconds of stereo, left and right interleaved: sample i goes to 2i and 2i + 1. The
        // music must be at least that long, which its lower bound of 8 seconds covers.
        var mix = new float[Synth.SampleRate * 2 * 2];
        for (int i = 0; i < mix.Length / 2; i++)
            mix[2 * i] = mix[2 * i + 1] = music[i] * 0.35f;
        float rawPeak = 0f;
        foreach (string recipe in EffectRecipes)
        {
            float[] e = Make(recipe).Samples;
            for (int i = 0; i < e.Length && 2 * i + 1 < mix.Length; i++)
            {
                mix[2 * i] += e[i];
                mix[2 * i + 1] += e[i];
            }
        }
        foreach (float v in mix)
            rawPeak = MathF.Max(rawPeak, MathF.Abs(v));
        // Guards the test itself: if the raw mix stayed under full scale, the check on the limiter
        // would prove nothing.
        Assert.True(rawPeak > 1f, "the case should clip without the limiter");

        var limiter = new MixLimiter();
        // One limiter takes the mix in order, in blocks of 1024 floats or 512 stereo frames, with
        // a shorter last block where the length does not divide evenly.
        for (int at = 0; at < mix.Length; at += 1024)
            limiter.Process(mix.AsSpan(at, Math.Min(1024, mix.Length - at)));

        Assert.All(mix, v => Assert.True(MathF.Abs(v) <= MixLimiter.Ceiling + 1e-6f, $"{v}"));
    }

    [Fact]
    public void Quiet_sound_passes_the_limiter_unchanged()
    {
        float[] quiet = SoundRecipes.Pickup().Samples;
        var stereo = new float[quiet.Length * 2];
        for (int i = 0; i < quiet.Length; i++)
            stereo[2 * i] = stereo[2 * i + 1] = quiet[i];
        // Process works in place, so a copy is needed to compare with. The comparison is exact,
        // with no tolerance.
        float[] before = (float[])stereo.Clone();

        var limiter = new MixLimiter();
        limiter.Process(stereo);

        Assert.Equal(before, stereo);
    }

    [Theory]
    // A sweep, noise with a tone, and a loop wrapped round its end and low-passed twice round.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_sound_made_in_its_16_bit_form_has_the_samples_of_one_made_in_floats_and_rounded(int kind)
    {
        Synth.Compose compose = kind switch
        {
            0 => Sweep,
            1 => NoiseAndTone,
            _ => Loop,
        };
        // The reference path: compose into floats, bring the peak to 0.4, then round. The
        // comparison with floats further down relies on Finish scaling this same array.
        float[] floats = Synth.Buffer(0.2f);
        compose(floats);
        short[] expected = new SoundWave(Synth.Finish(floats, 0.4f).Samples, Synth.SampleRate).Pcm;

        SoundWave made = Synth.Make(0.2f, 0.4f, compose);

        Assert.Equal(expected, made.Pcm);
        Assert.Equal(0.2f, made.Seconds, 3);
        // Its samples as floats are the 16-bit ones scaled back: within half a step of the floats it was made from.
        Assert.All(made.Samples.Zip(floats), p => Assert.True(MathF.Abs(p.First - p.Second) <= 0.5f / short.MaxValue + 1e-7f, $"{p.First} against {p.Second}"));
        Assert.InRange(made.Peak, 0.4f - 1f / short.MaxValue, 0.4f + 1f / short.MaxValue);
    }

    private static void Sweep(Span<float> b) => Synth.Tone(b, 0f, 0.2f, 300f, 900f, Waveform.Triangle, 1f);

    private static void NoiseAndTone(Span<float> b)
    {
        // The fixed seed matters, because the test composes the sound twice and both runs must
        // give the same noise. The tone starts at 0.05, so the two overlap until 0.1.
        Synth.Noise(b, 0f, 0.1f, 2500f, 400f, 0.8f, seed: 9);
        Synth.Tone(b, 0.05f, 0.15f, 660f, 660f, Waveform.SoftSquare, 0.5f);
    }

    private static void Loop(Span<float> b)
    {
        // Starts at 0.15 and lasts 0.1 in a buffer of 0.2 seconds, so the last 0.05 seconds wrap
        // round to the start.
        Synth.Tone(b, 0.15f, 0.1f, 440f, 440f, Waveform.Sine, 1f, wrap: true);
        Synth.LowPass(b, 1800f, wrap: true);
    }

    /// <summary>
    /// The scale is 32767 both ways, so -1 gives -32767 and not -32768. Half scale is 16383.5,
    /// which rounds to 16384 where cutting off would give 16383. Values beyond 1 are clamped
    /// instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(2f, short.MaxValue)]
    [InlineData(-2f, -short.MaxValue)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    public void Samples_go_to_16_bits_rounded_and_clamped_to_the_same_scale_both_ways(float sample, short pcm) =>
        Assert.Equal(pcm, SoundWave.ToPcm(sample));
}
