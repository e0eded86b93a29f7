namespace Sundra.Engine.Audio;

/// <summary>Mono samples in -1..1 at a sample rate: a sound made in memory.</summary>
public sealed class SoundWave(float[] samples, int sampleRate)
{
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Seconds => (float)Samples.Length / SampleRate;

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
}
