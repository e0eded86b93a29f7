namespace Sundra.Engine.Audio;

/// <summary>
/// Mono samples in -1..1 at a sample rate: a sound made in memory. A device takes its 16-bit form; a sound made in
/// that form keeps only it, and gives its samples as floats only when asked.
/// </summary>
public sealed class SoundWave
{
    private float[]? _samples;
    private short[]? _pcm;

    public SoundWave(float[] samples, int sampleRate)
    {
        _samples = samples;
        SampleRate = sampleRate;
    }

    private SoundWave(short[] pcm, int sampleRate)
    {
        _pcm = pcm;
        SampleRate = sampleRate;
    }

    public static SoundWave FromPcm(short[] pcm, int sampleRate) => new(pcm, sampleRate);

    public float[] Samples => _samples ??= FromPcm(_pcm!);

    /// <summary>The samples as 16-bit integers, the full scale one step short of the ends (symmetric round zero).</summary>
    public short[] Pcm => _pcm ??= ToPcm(_samples!);

    public int SampleRate { get; }

    public int Length => _pcm?.Length ?? _samples!.Length;

    public float Seconds => (float)Length / SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (float s in Samples)
                peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    public static short ToPcm(float sample) =>
        (short)Math.Clamp((int)MathF.Round(sample * short.MaxValue), short.MinValue + 1, short.MaxValue);

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = ToPcm(samples[i]);
        return pcm;
    }

    private static float[] FromPcm(short[] pcm)
    {
        var samples = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
            samples[i] = pcm[i] / (float)short.MaxValue;
        return samples;
    }
}
