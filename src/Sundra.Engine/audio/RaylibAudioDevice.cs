using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sundra.Engine.Audio;

/// <summary>
/// Raylib's own audio (its bundled mixer picks the system's sound server). Each cue is a sound with a few
/// aliases, so a cue can overlap itself; the one looping cue (the music) is a stream filled on the audio thread
/// from its samples, so it needs no call per frame and never has a seam, and it fades in and out instead of
/// starting and stopping mid-wave (which clicks). Everything mixed passes a limiter: overlapping cues are turned
/// down together instead of clipping.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int Voices = 3;
    // About a tenth of a second from silence to full at the loop's rate.
    private const float FadeStep = 1f / 2200f;

    private static short[]? _loop;
    private static int _loopAt;
    private static volatile bool _loopOn;
    private static float _loopGain;
    private static MixLimiter _limiter;

    static RaylibAudioDevice() => ClassState.OnReset(() =>
    {
        _loopOn = false;
        _loop = null;
        _loopAt = 0;
        _loopGain = 0f;
        _limiter = default;
    });

    private readonly Dictionary<int, Sound[]> _sounds = new();
    private readonly Dictionary<int, int> _nextVoice = new();
    private int _loopCue = -1;
    private AudioStream _stream;
    private bool _streamStarted;
    private bool _disposed;

    private RaylibAudioDevice() { }

    public bool IsReady => !_disposed;

    /// <summary>Opens the system's sound device; without one, one log line and a silent device.</summary>
    public static IAudioDevice Open()
    {
        // A machine without sound prints a page of the sound library's complaints; the one line below says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (QuietStderr.Begin())
            Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!(bool)Raylib.IsAudioDeviceReady())
        {
            Log.Write("audio: no sound device, the game plays silent");
            return new SilentAudioDevice();
        }
        Raylib.SetMasterVolume(1f);
        Raylib.AttachAudioMixedProcessor(&Limit);
        return new RaylibAudioDevice();
    }

    public void Load(int cue, SoundWave wave, bool loop)
    {
        short[] pcm = wave.Pcm;
        if (loop)
        {
            // One loop at a time: the stream's callback has no way to tell two apart.
            _loop = pcm;
            _loopAt = 0;
            _loopGain = 0f;
            _loopCue = cue;
            _stream = Raylib.LoadAudioStream((uint)wave.SampleRate, 16, 1);
            Raylib.SetAudioStreamCallback(_stream, &FillLoop);
            return;
        }
        fixed (short* data = pcm)
        {
            var raw = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)wave.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            Sound sound = Raylib.LoadSoundFromWave(raw);
            var voices = new Sound[Voices];
            voices[0] = sound;
            for (int i = 1; i < Voices; i++)
                voices[i] = Raylib.LoadSoundAlias(sound);
            _sounds[cue] = voices;
            _nextVoice[cue] = 0;
        }
    }

    public void Play(int cue, float volume, float pitch)
    {
        if (_disposed)
            return;
        if (cue == _loopCue)
        {
            Raylib.SetAudioStreamVolume(_stream, volume);
            _loopOn = true;
            // Kept running from here on: silence costs the audio thread next to nothing.
            if (!_streamStarted)
            {
                _streamStarted = true;
                Raylib.PlayAudioStream(_stream);
            }
            return;
        }
        if (!_sounds.TryGetValue(cue, out Sound[]? voices))
            return;
        int next = _nextVoice[cue];
        _nextVoice[cue] = (next + 1) % voices.Length;
        Sound voice = voices[next];
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
    }

    public void Stop(int cue)
    {
        if (_disposed)
            return;
        if (cue == _loopCue)
        {
            _loopOn = false;
            return;
        }
        if (_sounds.TryGetValue(cue, out Sound[]? voices))
            foreach (Sound voice in voices)
                Raylib.StopSound(voice);
    }

    public void Hold(int cue, bool held)
    {
        if (_disposed || !_sounds.TryGetValue(cue, out Sound[]? voices))
            return;
        foreach (Sound voice in voices)
        {
            if (held)
                Raylib.PauseSound(voice);
            else
                Raylib.ResumeSound(voice);
        }
    }

    public bool IsPlaying(int cue)
    {
        if (_disposed)
            return false;
        if (cue == _loopCue)
            return _loopOn && (bool)Raylib.IsAudioStreamPlaying(_stream);
        if (!_sounds.TryGetValue(cue, out Sound[]? voices))
            return false;
        foreach (Sound voice in voices)
            if ((bool)Raylib.IsSoundPlaying(voice))
                return true;
        return false;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _loopOn = false;
        if (_loopCue >= 0)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        foreach (Sound[] voices in _sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++)
                Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        Raylib.DetachAudioMixedProcessor(&Limit);
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillLoop(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames);
        short[]? loop = _loop;
        float gain = _loopGain;
        if (loop is null || loop.Length == 0 || (!_loopOn && gain == 0f))
        {
            output.Clear();
            return;
        }
        float target = _loopOn ? 1f : 0f;
        int at = _loopAt;
        for (int i = 0; i < output.Length; i++)
        {
            gain = gain < target ? MathF.Min(target, gain + FadeStep) : MathF.Max(target, gain - FadeStep);
            output[i] = (short)(loop[at] * gain);
            if (++at == loop.Length)
                at = 0;
        }
        _loopAt = at;
        _loopGain = gain;
    }

    // The whole mix, on the audio thread; the device mixes in stereo floats.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames) => _limiter.Process(new Span<float>(buffer, (int)frames * 2));
}
