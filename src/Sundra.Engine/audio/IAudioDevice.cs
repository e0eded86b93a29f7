namespace Sundra.Engine.Audio;

/// <summary>Where cues go: a sound device, or nowhere. Cue numbers are given by <see cref="AudioCues"/>.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A device is open and sounds are heard.</summary>
    bool IsReady { get; }

    /// <summary>Takes a cue's samples; called once per cue, only when <see cref="IsReady"/>.</summary>
    void Load(int cue, SoundWave wave, bool loop);

    void Play(int cue, float volume, float pitch);

    void Stop(int cue);

    bool IsPlaying(int cue);

    /// <summary>Holds a cue's playing sounds where they are (true) or lets them go on (false).</summary>
    void Hold(int cue, bool held) { }
}
