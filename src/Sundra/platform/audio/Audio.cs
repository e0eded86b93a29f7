namespace Sundra.Platform;

/// <summary>
/// Cues by name over a device. A cue's sound is made when it is defined, and only when the device is ready: a
/// silent run makes none. Every play goes through the same calls with or without a device.
/// </summary>
public sealed class Audio : IDisposable
{
    private readonly IAudioDevice _device;
    private readonly List<string> _names = new();

    public Audio(IAudioDevice device) => _device = device;

    public bool HasDevice => _device.IsReady;

    public IAudioDevice Device => _device;

    /// <summary>A new cue; <paramref name="make"/> runs now when a device is open, never otherwise.</summary>
    public int Define(string name, Func<SoundWave> make, bool loop = false)
    {
        int cue = _names.Count;
        _names.Add(name);
        if (_device.IsReady)
            _device.Load(cue, make(), loop);
        return cue;
    }

    public string NameOf(int cue) => _names[cue];

    /// <summary>The cue defined under <paramref name="name"/>, or -1.</summary>
    public int CueOf(string name) => _names.IndexOf(name);

    public void Play(int cue, float volume = 1f, float pitch = 1f) => _device.Play(cue, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.25f, 4f));

    public void Stop(int cue) => _device.Stop(cue);

    public bool IsPlaying(int cue) => _device.IsPlaying(cue);

    public void Dispose() => _device.Dispose();
}
