namespace Sundra.Tests;

/// <summary>
/// What each cue sounds like, heard through its spectrum: each part of a recipe (a note, a sweep, a burst of noise, a
/// chord of the music) is there where and when it should be, well above what should not be there.
/// </summary>
public sealed class SoundRecipeTests
{
    private static SoundWave Make(string recipe) =>
        (SoundWave)typeof(SoundRecipes).GetMethod(recipe)!.Invoke(null, null)!;

    /// <summary>
    /// (recipe, what is heard, then the part that should be loud: from, to (seconds), lowest and highest frequency
    /// (Hz), then the same for what it is compared with, how many times louder the first must be, and the least it
    /// may be as a share of the cue's peak).
    /// </summary>
    public static TheoryData<string, string, float[], float[], float, float> Parts => new()
    {
        { "Pickup", "the first note, before the second", [0.005f, 0.045f, 645f, 675f], [0.005f, 0.045f, 970f, 1005f], 4f, 0.04f },
        { "Pickup", "the second note, a fifth higher", [0.075f, 0.12f, 970f, 1005f], [0.075f, 0.12f, 645f, 675f], 4f, 0.02f },
        { "Turn", "the falling blip", [0f, 0.02f, 1200f, 1420f], [0f, 0.02f, 400f, 600f], 4f, 0.05f },
        { "Drop", "the rising tone", [0.02f, 0.07f, 480f, 620f], [0.02f, 0.07f, 1100f, 1400f], 4f, 0.02f },
        { "Grow", "the rising hum under the ticks", [0.45f, 0.75f, 250f, 320f], [0.45f, 0.75f, 120f, 170f], 4f, 0.1f },
        { "Grow", "the octave above the hum", [0.45f, 0.75f, 500f, 640f], [0.45f, 0.75f, 1500f, 1700f], 3f, 0.01f },
        { "Grow", "the sixth tick, five semitones over the first", [0.502f, 0.528f, 1150f, 1250f], [0.54f, 0.59f, 1150f, 1250f], 3f, 0.01f },
        { "Cut", "the low falling thunk", [0.14f, 0.22f, 60f, 100f], [0.14f, 0.22f, 200f, 400f], 4f, 0.005f },
        { "Cut", "the short tone over it", [0.01f, 0.05f, 200f, 290f], [0.14f, 0.22f, 200f, 290f], 3f, 0.02f },
        { "Reject", "the first, higher note", [0.01f, 0.09f, 240f, 255f], [0.01f, 0.09f, 190f, 202f], 4f, 0.02f },
        { "Reject", "the second, lower note", [0.12f, 0.2f, 190f, 202f], [0.12f, 0.2f, 240f, 255f], 4f, 0.02f },
        { "LevelUp", "the second note after the first", [0.1f, 0.165f, 685f, 710f], [0.01f, 0.08f, 685f, 710f], 4f, 0.01f },
        { "LevelUp", "the third note after the second", [0.185f, 0.25f, 820f, 845f], [0.1f, 0.165f, 820f, 845f], 4f, 0.003f },
        { "LevelUp", "the top note last", [0.27f, 0.34f, 1035f, 1060f], [0.185f, 0.25f, 1035f, 1060f], 4f, 0.1f },
        { "LevelUp", "the octave above the top note", [0.27f, 0.4f, 2080f, 2110f], [0.01f, 0.08f, 2080f, 2110f], 4f, 0.02f },
        { "Score", "the chime", [0.01f, 0.1f, 1300f, 1340f], [0.01f, 0.1f, 1800f, 2200f], 4f, 0.05f },
        { "Score", "its bright overtone, only at first", [0.01f, 0.1f, 2600f, 2680f], [0.22f, 0.33f, 2600f, 2680f], 4f, 0.01f },
        { "Death", "the falling sweep", [0.5f, 0.65f, 70f, 160f], [0.5f, 0.65f, 600f, 700f], 3f, 0.05f },
        { "Bounce", "the knock", [0f, 0.02f, 650f, 780f], [0f, 0.02f, 1500f, 2000f], 4f, 0.05f },
        { "Button", "the click's tone", [0.002f, 0.02f, 1000f, 1100f], [0.002f, 0.02f, 1700f, 2300f], 2f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Each_part_of_a_cue_is_heard_where_and_when_it_should_be(string recipe, string what, float[] loud, float[] quiet, float times, float least)
    {
        SoundWave wave = Make(recipe);

        float heard = Level(wave, loud), other = Level(wave, quiet);

        Assert.True(heard >= least * wave.Peak, $"{recipe}, {what}: only {heard / wave.Peak} of the peak");
        Assert.True(heard >= times * other, $"{recipe}, {what}: {heard} against {other}");
    }

    /// <summary>The music's four chords, a bar each: the notes of each chord against notes of none of them that bar.</summary>
    [Theory]
    [InlineData(0, new[] { -12, -9, -5, -24 }, new[] { -16, -14, -10, -7 })]
    [InlineData(1, new[] { -16, -12, -9, -28 }, new[] { -14, -10, -5, -2 })]
    [InlineData(2, new[] { -9, -5, -2, -21 }, new[] { -12, -16, -14, -10 })]
    [InlineData(3, new[] { -14, -10, -7, -26 }, new[] { -12, -9, -16, -5 })]
    public void The_music_goes_through_its_chords_with_the_bass_an_octave_under_the_root(int bar, int[] chord, int[] others)
    {
        SoundWave music = SoundRecipes.Music();
        float from = bar * 4f + 1f, to = bar * 4f + 3.4f;

        float weakest = chord.Min(n => Note(music, from, to, n));
        float strongest = others.Max(n => Note(music, from, to, n));

        Assert.True(weakest >= 0.02f * music.Peak, $"bar {bar}: the chord's weakest note only {weakest / music.Peak} of the peak");
        Assert.True(weakest >= 4f * strongest, $"bar {bar}: the chord's weakest note {weakest}, the loudest other {strongest}");
        // The bass on the first half bar too, once the last chord has faded.
        float bass = Note(music, bar * 4f + 0.8f, bar * 4f + 1.9f, chord[3]);
        Assert.True(bass >= 0.01f * music.Peak, $"bar {bar}: the first half bar's bass only {bass / music.Peak} of the peak");
    }

    /// <summary>The broken chord in eighths: its fourth and eighth notes go an octave above the rest (semitones from A4).</summary>
    [Theory]
    [InlineData(0, 12, 15)]
    [InlineData(1, 8, 12)]
    [InlineData(2, 15, 19)]
    [InlineData(3, 10, 14)]
    public void The_music_breaks_each_chord_into_eighths_leaping_up_on_the_fourth_and_the_eighth(int bar, int fourth, int eighth)
    {
        SoundWave music = SoundRecipes.Music();
        foreach ((int at, int note) in new[] { (3, fourth), (7, eighth) })
        {
            float start = bar * 4f + at * 0.5f;
            float onset = Note(music, start + 0.01f, start + 0.12f, note);
            float before = Note(music, start - 0.4f, start - 0.01f, note);
            Assert.True(onset >= 0.01f * music.Peak, $"bar {bar}, eighth {at + 1}: note {note} only {onset / music.Peak} of the peak");
            Assert.True(onset >= 4f * before, $"bar {bar}, eighth {at + 1}: note {note} at {onset} against {before} before it");
        }
    }

    private static float Note(SoundWave wave, float from, float to, int semitones)
    {
        float f = Synth.Note(semitones);
        return Level(wave, [from, to, f * 0.985f, f * 1.015f]);
    }

    /// <summary>The loudest frequency in a band of a stretch of the wave (a Hann window, frequencies half the window's resolution apart).</summary>
    private static float Level(SoundWave wave, float[] part)
    {
        (float from, float to, float low, float high) = (part[0], part[1], part[2], part[3]);
        int first = Math.Max(0, (int)(from * wave.SampleRate));
        int last = Math.Min(wave.Samples.Length, (int)(to * wave.SampleRate));
        int n = last - first;
        var windowed = new double[n];
        double weights = 0;
        for (int i = 0; i < n; i++)
        {
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            windowed[i] = wave.Samples[first + i] * hann;
            weights += hann;
        }
        float step = wave.SampleRate / (float)n / 2f;
        double loudest = 0;
        for (float f = low; f <= high; f += step)
        {
            // Goertzel: the window's component at f.
            double w = 2 * Math.PI * f / wave.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            for (int i = 0; i < n; i++)
            {
                double s0 = windowed[i] + c * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            double power = s1 * s1 + s2 * s2 - c * s1 * s2;
            loudest = Math.Max(loudest, 2 * Math.Sqrt(Math.Max(0, power)) / weights);
        }
        return (float)loudest;
    }
}
