using System.Runtime.InteropServices;

namespace Sundra.Engine.Audio;

/// <summary>
/// Makes sounds from nothing: tones swept between two pitches, notes in a row, low-passed noise, each under an
/// attack and an exponential decay, added into a buffer. Deterministic: the same calls give the same samples.
/// With <c>wrap</c> a sound that runs past the end of the buffer continues at its start, for seamless loops.
/// </summary>
public static unsafe class Synth
{
    public const int SampleRate = 22050;

    /// <summary>Draws a sound into its buffer of silence.</summary>
    public delegate void Compose(Span<float> buffer);

    public static float[] Buffer(float seconds) => new float[Length(seconds)];

    /// <summary>
    /// A sound of <paramref name="seconds"/> drawn by <paramref name="compose"/> and scaled to <paramref name="peak"/>,
    /// kept in its 16-bit form: the same samples as <see cref="Buffer"/>, the same calls and <see cref="Finish"/> give.
    /// Its buffer of floats, twice the size of what is kept (1.4 MB for the music), is let go at once, not left to
    /// the collector.
    /// </summary>
    public static SoundWave Make(float seconds, float peak, Compose compose)
    {
        int length = Length(seconds);
        void* memory = NativeMemory.AllocZeroed((nuint)length, sizeof(float));
        try
        {
            var buffer = new Span<float>(memory, length);
            compose(buffer);
            Scale(buffer, peak);
            var pcm = new short[length];
            for (int i = 0; i < length; i++)
                pcm[i] = SoundWave.ToPcm(buffer[i]);
            return SoundWave.FromPcm(pcm, SampleRate);
        }
        finally
        {
            NativeMemory.Free(memory);
        }
    }

    private static int Length(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>
    /// A tone from <paramref name="from"/> Hz to <paramref name="to"/> Hz (an exponential sweep), <paramref name="attack"/>
    /// seconds to full level, then decaying to a thousandth over the rest (<paramref name="decay"/> shapes it: 1 is
    /// exponential all the way, 0 holds and fades only at the end).
    /// </summary>
    public static void Tone(Span<float> buffer, float start, float seconds, float from, float to, Waveform shape, float level,
        float attack = 0.005f, float decay = 1f, bool wrap = false)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(seconds * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (wrap)
                at %= buffer.Length;
            else if (at >= buffer.Length)
                break;
            float t = (float)i / SampleRate;
            float k = count > 1 ? (float)i / (count - 1) : 0f;
            double f = from == to ? from : from * Math.Pow(to / from, k);
            phase += f / SampleRate;
            buffer[at] += level * Envelope(t, seconds, attack, decay) * Shape(shape, phase);
        }
    }

    /// <summary>Notes one after the other, each <paramref name="noteSeconds"/> long and ringing on for <paramref name="ring"/> more.</summary>
    public static void Arpeggio(Span<float> buffer, float start, ReadOnlySpan<float> notes, float noteSeconds, float ring, Waveform shape,
        float level, bool wrap = false)
    {
        for (int i = 0; i < notes.Length; i++)
            Tone(buffer, start + i * noteSeconds, noteSeconds + ring, notes[i], notes[i], shape, level, decay: 1f, wrap: wrap);
    }

    /// <summary>White noise through a one-pole low-pass at <paramref name="cutoff"/> Hz, swept to <paramref name="cutoffEnd"/>.</summary>
    public static void Noise(Span<float> buffer, float start, float seconds, float cutoff, float cutoffEnd, float level, uint seed,
        float attack = 0.002f, float decay = 1f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(seconds * SampleRate);
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float low = 0f;
        for (int i = 0; i < count && first + i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            float k = count > 1 ? (float)i / (count - 1) : 0f;
            float c = cutoff * MathF.Pow(cutoffEnd / cutoff, k);
            float a = 1f - MathF.Exp(-2f * MathF.PI * c / SampleRate);
            low += a * (white - low);
            buffer[first + i] += level * Envelope((float)i / SampleRate, seconds, attack, decay) * low;
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer (softens bright shapes).</summary>
    public static void LowPass(Span<float> buffer, float cutoff, bool wrap = false)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0f;
        // A loop is filtered twice round so its start hears its end.
        int passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                y += a * (buffer[i] - y);
                if (p == passes - 1)
                    buffer[i] = y;
            }
        }
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>.</summary>
    public static SoundWave Finish(float[] buffer, float peak)
    {
        Scale(buffer, peak);
        return new SoundWave(buffer, SampleRate);
    }

    private static void Scale(Span<float> buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < buffer.Length; i++)
                buffer[i] *= scale;
        }
    }

    /// <summary>The frequency of a note, in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static float Envelope(float t, float seconds, float attack, float decay)
    {
        if (t < attack)
            return t / attack;
        float rest = MathF.Max(seconds - attack, 1e-4f);
        float k = (t - attack) / rest;
        // Exponential to -60 dB, blended with a hold that fades in the last fifth.
        float exponential = MathF.Exp(-6.9f * k);
        float held = k < 0.8f ? 1f : MathF.Max(0f, (1f - k) / 0.2f);
        float e = decay * exponential + (1f - decay) * held;
        // Every sound ends at silence, so nothing clicks at its end.
        float tail = k > 0.95f ? MathF.Max(0f, (1f - k) / 0.05f) : 1f;
        return e * tail;
    }

    private static float Shape(Waveform shape, double phase)
    {
        double x = phase - Math.Floor(phase);
        switch (shape)
        {
            case Waveform.Triangle:
                return (float)(x < 0.5 ? 4 * x - 1 : 3 - 4 * x);
            case Waveform.SoftSquare:
                double w = 2 * Math.PI * x;
                return (float)((Math.Sin(w) + Math.Sin(3 * w) / 3 + Math.Sin(5 * w) / 5) * 0.9);
            default:
                return (float)Math.Sin(2 * Math.PI * x);
        }
    }
}
