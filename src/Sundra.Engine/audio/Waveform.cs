namespace Sundra.Engine.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A square with its corners rounded off (the sum of its first odd harmonics): bright, not harsh.</summary>
    SoftSquare,
}
