
namespace Sundra.Feel;

/// <summary>
/// What each of the game's cues sounds like, made at start-up from tones and noise. Effects peak well under full
/// scale so a few can overlap; the music is a soft pad under a slow arpeggio.
/// </summary>
public static class SoundRecipes
{
    /// <summary>The growth sound is made this long and played faster or slower to fit the growth.</summary>
    public const float GrowSeconds = 1.2f;

    // The music's bar, in seconds: four of them loop.
    private const float Bar = 4f;

    public static SoundWave Pickup() => Synth.Make(0.16f, 0.3f, static b =>
    {
        Synth.Tone(b, 0f, 0.07f, Synth.Note(7), Synth.Note(7), Waveform.Triangle, 1f);
        Synth.Tone(b, 0.05f, 0.11f, Synth.Note(14), Synth.Note(14), Waveform.Triangle, 1f);
    });

    public static SoundWave Turn() => Synth.Make(0.05f, 0.22f, static b =>
    {
        Synth.Tone(b, 0f, 0.05f, 1400f, 900f, Waveform.Sine, 1f, attack: 0.001f);
    });

    public static SoundWave Drop() => Synth.Make(0.16f, 0.3f, static b =>
    {
        Synth.Tone(b, 0f, 0.16f, 480f, 760f, Waveform.Triangle, 1f, attack: 0.004f);
        Synth.Noise(b, 0f, 0.08f, 2500f, 600f, 0.3f, seed: 11);
    });

    /// <summary>A soft rising tone with a tick every tenth of a second, held until the lines are out.</summary>
    public static SoundWave Grow() => Synth.Make(GrowSeconds, 0.18f, static b =>
    {
        Synth.Tone(b, 0f, GrowSeconds, 196f, 392f, Waveform.Sine, 0.6f, attack: 0.08f, decay: 0f);
        Synth.Tone(b, 0f, GrowSeconds, 392f, 784f, Waveform.Triangle, 0.12f, attack: 0.08f, decay: 0f);
        for (int i = 0; i < 12; i++)
        {
            float f = 900f * MathF.Pow(2f, i / 12f);
            Synth.Tone(b, i * 0.1f, 0.03f, f, f, Waveform.Sine, 0.35f, attack: 0.001f);
        }
    });

    /// <summary>The thunk of a wall falling into place: a low falling sine under a short dull burst.</summary>
    public static SoundWave Cut() => Synth.Make(0.32f, 0.55f, static b =>
    {
        Synth.Tone(b, 0f, 0.32f, 150f, 48f, Waveform.Sine, 1f, attack: 0.002f);
        Synth.Tone(b, 0f, 0.12f, 300f, 120f, Waveform.Triangle, 0.35f, attack: 0.001f);
        Synth.Noise(b, 0f, 0.12f, 1200f, 200f, 0.9f, seed: 7);
    });

    public static SoundWave Reject() => Synth.Make(0.22f, 0.28f, static b =>
    {
        Synth.Tone(b, 0f, 0.1f, Synth.Note(-10), Synth.Note(-10), Waveform.SoftSquare, 1f);
        Synth.Tone(b, 0.1f, 0.12f, Synth.Note(-14), Synth.Note(-14), Waveform.SoftSquare, 1f);
        Synth.LowPass(b, 1500f);
    });

    /// <summary>Up a major arpeggio, with the octave above ringing in.</summary>
    public static SoundWave LevelUp() => Synth.Make(0.7f, 0.4f, static b =>
    {
        ReadOnlySpan<float> notes = [Synth.Note(3), Synth.Note(7), Synth.Note(10), Synth.Note(15)];
        Synth.Arpeggio(b, 0f, notes, 0.085f, 0.35f, Waveform.Triangle, 1f);
        ReadOnlySpan<float> octave = [Synth.Note(15), Synth.Note(19), Synth.Note(22), Synth.Note(27)];
        Synth.Arpeggio(b, 0f, octave, 0.085f, 0.35f, Waveform.Sine, 0.3f);
    });

    public static SoundWave Score() => Synth.Make(0.35f, 0.25f, static b =>
    {
        Synth.Tone(b, 0f, 0.35f, Synth.Note(19), Synth.Note(19), Waveform.Sine, 1f, attack: 0.002f);
        Synth.Tone(b, 0f, 0.2f, Synth.Note(31), Synth.Note(31), Waveform.Sine, 0.25f, attack: 0.002f);
    });

    /// <summary>A long falling sweep over a burst that darkens.</summary>
    public static SoundWave Death() => Synth.Make(0.7f, 0.5f, static b =>
    {
        Synth.Tone(b, 0f, 0.7f, 620f, 70f, Waveform.SoftSquare, 0.8f, attack: 0.003f, decay: 0.6f);
        Synth.Noise(b, 0f, 0.35f, 3500f, 250f, 1f, seed: 3);
        Synth.LowPass(b, 2500f);
    });

    public static SoundWave Bounce() => Synth.Make(0.04f, 0.1f, static b =>
    {
        Synth.Tone(b, 0f, 0.04f, 760f, 540f, Waveform.Sine, 1f, attack: 0.001f);
    });

    public static SoundWave Button() => Synth.Make(0.04f, 0.22f, static b =>
    {
        Synth.Noise(b, 0f, 0.012f, 5000f, 2000f, 0.6f, seed: 5, attack: 0.0005f);
        Synth.Tone(b, 0f, 0.04f, 1050f, 1050f, Waveform.Sine, 1f, attack: 0.001f);
    });

    /// <summary>
    /// Sixteen seconds that loop without a seam: a pad through A minor, F, C and G, a bass note on each half bar
    /// and an eighth-note arpeggio, all wrapped round the end of the buffer.
    /// </summary>
    public static SoundWave Music() => Synth.Make(4 * Bar, 0.5f, static b =>
    {
        int[][] chords =
        [
            [-12, -9, -5],   // A minor: A3 C4 E4
            [-16, -12, -9],  // F: F3 A3 C4
            [-9, -5, -2],    // C: C4 E4 G4
            [-14, -10, -7],  // G: G3 B3 D4
        ];
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * Bar;
            foreach (int n in chords[c])
            {
                float f = Synth.Note(n);
                Synth.Tone(b, start, Bar + 0.6f, f, f, Waveform.Sine, 0.5f, attack: 0.7f, decay: 0f, wrap: true);
                Synth.Tone(b, start, Bar + 0.6f, f * 2f, f * 2f, Waveform.Triangle, 0.06f, attack: 0.9f, decay: 0f, wrap: true);
            }
            float root = Synth.Note(chords[c][0] - 12);
            Synth.Tone(b, start, Bar / 2f + 0.3f, root, root, Waveform.Triangle, 0.35f, attack: 0.02f, decay: 0.7f, wrap: true);
            Synth.Tone(b, start + Bar / 2f, Bar / 2f + 0.3f, root, root, Waveform.Triangle, 0.3f, attack: 0.02f, decay: 0.7f, wrap: true);
            for (int i = 0; i < 8; i++)
            {
                int n = chords[c][i % 3] + 12 + (i == 3 || i == 7 ? 12 : 0);
                float f = Synth.Note(n);
                Synth.Tone(b, start + i * Bar / 8f, 0.45f, f, f, Waveform.Triangle, 0.16f, attack: 0.004f, wrap: true);
            }
        }
        Synth.LowPass(b, 2200f, wrap: true);
    });
}
