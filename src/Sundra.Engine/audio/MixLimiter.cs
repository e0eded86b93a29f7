namespace Sundra.Engine.Audio;

/// <summary>
/// Keeps a stereo mix under a ceiling without clipping: the gain follows the loudest recent sample down at once
/// and comes back slowly, so overlapping sounds are turned down together and quiet ones pass untouched.
/// </summary>
public struct MixLimiter
{
    public const float Ceiling = 0.9f;

    // Gain comes back over about a fifth of a second at 44.1 kHz.
    private const float Release = 0.9997f;

    private float _envelope;

    /// <summary>Interleaved left/right samples, changed in place.</summary>
    public void Process(Span<float> stereo)
    {
        float envelope = _envelope;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
            envelope = peak > envelope ? peak : envelope * Release + peak * (1f - Release);
            if (envelope > Ceiling)
            {
                float gain = Ceiling / envelope;
                stereo[i] *= gain;
                stereo[i + 1] *= gain;
            }
        }
        _envelope = envelope;
    }
}
