namespace Sundra.Engine.Audio;

/// <summary>
/// Cues by name over a device. A cue's sound is made only when the device is ready (a silent run makes none), on a
/// worker thread from the moment it is defined, so the window opens meanwhile; <see cref="FinishLoading"/> hands the
/// sounds to the device. Every play goes through the same calls with or without a device.
/// </summary>
public sealed class AudioCues : IDisposable
{
    private readonly IAudioDevice _device;
    private readonly List<string> _names = new();
    private readonly List<(int Cue, Task<SoundWave> Making, bool Loop)> _pending = new();

    public AudioCues(IAudioDevice device) => _device = device;

    public bool HasDevice => _device.IsReady;

    /// <summary>A new cue; <paramref name="make"/> starts now when a device is open, never otherwise.</summary>
    public int Define(string name, Func<SoundWave> make, bool loop = false)
    {
        int cue = _names.Count;
        _names.Add(name);
        if (_device.IsReady)
            _pending.Add((cue, Task.Run(make), loop));
        return cue;
    }

    public string NameOf(int cue) => _names[cue];

    /// <summary>The cue defined under <paramref name="name"/>, or -1.</summary>
    public int CueOf(string name) => _names.IndexOf(name);

    /// <summary>Waits for the sounds still being made and gives them to the device. Cheap once done.</summary>
    public void FinishLoading()
    {
        if (_pending.Count == 0)
            return;
        foreach ((int cue, Task<SoundWave> making, bool loop) in _pending)
            _device.Load(cue, making.Result, loop);
        _pending.Clear();
    }

    public void Play(int cue, float volume = 1f, float pitch = 1f)
    {
        FinishLoading();
        _device.Play(cue, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.25f, 4f));
    }

    public void Stop(int cue)
    {
        FinishLoading();
        _device.Stop(cue);
    }

    public bool IsPlaying(int cue) => _device.IsPlaying(cue);

    public void Hold(int cue, bool held) => _device.Hold(cue, held);

    public void Dispose()
    {
        // A sound still being made is let finish; the device is closed under it either way.
        _pending.Clear();
        _device.Dispose();
    }
}
