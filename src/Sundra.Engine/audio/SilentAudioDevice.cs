namespace Sundra.Engine.Audio;

/// <summary>No device: every call is taken and nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public void Load(int cue, SoundWave wave, bool loop) { }
    public void Play(int cue, float volume, float pitch) { }
    public void Stop(int cue) { }
    public bool IsPlaying(int cue) => false;
    public void Dispose() { }
}
