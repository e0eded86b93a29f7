/*
 * Checks opening the audio device both ways: with a sound server, where game events must start and
 * stop real cues, and without one, where a silent device must take its place. The first path runs
 * from GameEvents through GameSound and AudioCues to the device. The second points PULSE_SERVER at
 * a server that does not exist and puts it back afterwards. Two attributes skip each test on
 * machines that cannot give its conditions.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class RaylibAudioDeviceTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

    [PulseAudioFact]
    public void Under_a_sound_server_the_device_opens_and_the_game_cues_play()
    {
        IAudioDevice device = RaylibAudioDevice.Open();
        Assert.IsType<RaylibAudioDevice>(device);
        var audio = new AudioCues(device);
        // Attach ties the cues to the game events, so it has to come before the events are raised.
        GameSound sound = GameSound.Attach(new GameEngine(), audio, new MemoryPreferences());
        try
        {
            GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
            GameEvents.RaiseItemPickedUp(Vector2.Zero);
            GameEvents.RaiseBallDied(new BallDeath(Vector2.Zero, null, Vector2.Zero));

            Assert.True(audio.IsPlaying(audio.CueOf(GameSound.Cue.Pickup)));
            Assert.True(audio.IsPlaying(audio.CueOf(GameSound.Cue.Death)));
            // The device takes the samples: the short cue plays out (however slowly a busy machine lets it), while
            // the music, fed on the audio thread, goes on.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (audio.IsPlaying(audio.CueOf(GameSound.Cue.Pickup)) && waited.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(20);
            // The wait above also ends after 20 seconds, so a cue that never finishes fails here.
            Assert.False(audio.IsPlaying(audio.CueOf(GameSound.Cue.Pickup)));
            Assert.True(audio.IsPlaying(audio.CueOf(GameSound.Cue.Music)));

            GameEvents.RaiseStateChanged(GameState.GameOver, GameState.Playing);
            Assert.False(audio.IsPlaying(audio.CueOf(GameSound.Cue.Music)));
        }
        finally
        {
            sound.Close();
        }
    }

    [NoSoundCardFact]
    public void Without_a_sound_device_opening_logs_one_line_and_the_game_plays_silent()
    {
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        Log.AddListener(listen);
        // Null means the variable was not set, which the finally block has to tell apart from a
        // value.
        string? server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        // The native side reads the process environment, not the runtime's copy of it.
        Assert.Equal(0, SetEnv("PULSE_SERVER", "unix:/nonexistent/sundra-no-server", 1));
        try
        {
            IAudioDevice device = RaylibAudioDevice.Open();

            Assert.IsType<SilentAudioDevice>(device);
            Assert.Equal(["audio: no sound device, the game plays silent"], lines);
        }
        finally
        {
            Log.RemoveListener(listen);
            // Restores the process environment for later tests: unset if it was unset before,
            // otherwise the old value written back.
            Assert.Equal(0, server is null ? UnsetEnv("PULSE_SERVER") : SetEnv("PULSE_SERVER", server, 1));
        }
    }

    /// <summary>
    /// Returns 0 on success. A non-zero overwrite replaces a value that is already there.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}

/// <summary>A test for a machine without a sound card (a card opens whatever the sound server says): skipped elsewhere.</summary>
public sealed class NoSoundCardFactAttribute : FactAttribute
{
    public NoSoundCardFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        // The device folder is how Linux shows sound hardware. Off Linux the test is skipped
        // without looking, as it also depends on setenv from libc.
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd"))
            Skipping.Skip(this, "this machine has a sound card, or is not Linux", test, file);
    }
}
