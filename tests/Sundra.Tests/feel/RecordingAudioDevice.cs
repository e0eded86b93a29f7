
namespace Sundra.Tests;

/// <summary>
/// A device that writes down every call, with the cue's name. Not ready unless asked, so the cues' sounds are
/// made only by the tests that look at them.
/// </summary>
internal sealed class RecordingAudioDevice(bool ready = false) : IAudioDevice
{
    private readonly Dictionary<int, (SoundWave Wave, bool Loop)> _loaded = new();
    private readonly HashSet<int> _playing = new();
    private readonly Dictionary<int, int> _voices = new();
    private readonly Dictionary<string, int> _mostVoices = new();

    public AudioCues? Audio { get; set; }

    public List<string> Calls { get; } = new();

    public List<(string Cue, float Volume, float Pitch)> Plays { get; } = new();

    public bool IsReady => ready;

    public void Load(int cue, SoundWave wave, bool loop)
    {
        _loaded[cue] = (wave, loop);
    }

    public void Play(int cue, float volume, float pitch)
    {
        string name = Name(cue);
        Calls.Add($"play {name}");
        Plays.Add((name, volume, pitch));
        _playing.Add(cue);
        int voices = _voices.GetValueOrDefault(cue) + 1;
        _voices[cue] = voices;
        _mostVoices[name] = Math.Max(voices, _mostVoices.GetValueOrDefault(name));
    }

    public void Stop(int cue)
    {
        Calls.Add($"stop {Name(cue)}");
        _playing.Remove(cue);
        _voices.Remove(cue);
    }

    /// <summary>The most voices of a cue heard at once: plays since its last stop (a looped sound plays until stopped).</summary>
    public int MostVoices(string cue) => _mostVoices.GetValueOrDefault(cue);

    public bool IsPlaying(int cue) => _playing.Contains(cue);

    public void Hold(int cue, bool held) => Calls.Add($"{(held ? "hold" : "go on")} {Name(cue)}");

    public void Dispose() => Calls.Add("dispose");

    /// <summary>Every sound loaded, by cue name.</summary>
    public Dictionary<string, (SoundWave Wave, bool Loop)> Loaded()
    {
        var byName = new Dictionary<string, (SoundWave, bool)>();
        foreach ((int cue, (SoundWave, bool) sound) in _loaded)
            byName[Name(cue)] = sound;
        return byName;
    }

    private string Name(int cue) => Audio!.NameOf(cue);
}
