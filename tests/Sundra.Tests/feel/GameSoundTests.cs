/*
 * Checks which sounds the game asks for and what reaches the audio device when game events fire.
 * Attach joins the current engine to a recording device; a test then raises events and compares
 * two records: the cues given, in _cues, and the calls the device received, in Calls. The two
 * differ on purpose, since a cue is still given when its volume is 0. Most tests raise events
 * directly, while those about music and volume sliders run real screens. A test that needs another
 * engine or device has to put it in the field before calling Attach.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class GameSoundTests : IDisposable
{
    /// <summary>
    /// Needed by the test that keeps its preferences in a file; the others hold theirs in memory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sundra-sound-").FullName;
    private readonly List<string> _cues = new();
    private GameEngine _engine = new();
    private RecordingAudioDevice _device = new();
    private GameSound? _sound;

    /// <summary>
    /// The sound is closed while its events are still wired, and only then is the static state
    /// cleared. Nothing is attached if a test failed early, hence the null check.
    /// </summary>
    public void Dispose()
    {
        _sound?.Close();
        ClassState.ResetAll();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Uses the engine and device fields as they are at the time of the call. Without preferences
    /// an empty set is used, which means the default volumes.
    /// </summary>
    private void Attach(IPreferences? preferences = null)
    {
        var audio = new AudioCues(_device);
        // Gives the device its cue table, through which MusicCue looks up names and tests finish
        // the loading.
        _device.Audio = audio;
        _sound = GameSound.Attach(_engine, audio, preferences ?? new MemoryPreferences());
        GameSound.CuePlayed += _cues.Add;
    }

    /// <summary>
    /// Public because a public theory takes it as a parameter. Two tests raise all of its values,
    /// and one expects a cue for each, so a new value also needs a case in Raise.
    /// </summary>
    public enum Happening { PickUp, Turn, DropStartingACut, Growth, CutApplied, LevelUp, Score, Death, Bounce, Button, UnmakeableDrop }

    /// <summary>
    /// Whole lists are compared, so a second cue or an extra stop from the same event fails as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(Happening.PickUp, GameSound.Cue.Pickup)]
    [InlineData(Happening.Turn, GameSound.Cue.Turn)]
    [InlineData(Happening.DropStartingACut, GameSound.Cue.Drop)]
    [InlineData(Happening.Growth, GameSound.Cue.Grow)]
    [InlineData(Happening.CutApplied, GameSound.Cue.Cut)]
    [InlineData(Happening.LevelUp, GameSound.Cue.LevelUp)]
    [InlineData(Happening.Score, GameSound.Cue.Score)]
    [InlineData(Happening.Death, GameSound.Cue.Death)]
    [InlineData(Happening.Bounce, GameSound.Cue.Bounce)]
    [InlineData(Happening.Button, GameSound.Cue.Button)]
    [InlineData(Happening.UnmakeableDrop, GameSound.Cue.Reject)]
    public void Each_event_plays_its_cue_once(Happening happening, string cue)
    {
        Attach();

        Raise(happening);

        Assert.Equal([cue], _cues);
        Assert.Equal([$"play {cue}"], _device.Calls);
    }

    /// <summary>
    /// Happenings close to those that sound, plus some that have no sound at all.
    /// </summary>
    public enum Quiet { ShotThatDidNotStart, DropBesideTheField, CutNotApplied, GrowthRanOut, FieldInstalled, RescaleStarted }

    [Theory]
    [InlineData(Quiet.ShotThatDidNotStart)]
    [InlineData(Quiet.DropBesideTheField)]
    [InlineData(Quiet.CutNotApplied)]
    [InlineData(Quiet.GrowthRanOut)]
    [InlineData(Quiet.FieldInstalled)]
    [InlineData(Quiet.RescaleStarted)]
    public void Events_without_a_sound_play_nothing(Quiet what)
    {
        Attach();

        // The shot and the rejected drop differ from their sounding forms in the last flag, and
        // the cut by having no Result. A growth that ended with true ran its full time, so its
        // tone needs no stopping.
        switch (what)
        {
            case Quiet.ShotThatDidNotStart: GameEvents.RaiseShot(new RayShot(Vector2.Zero, CoordinateDirection.North_South, Vector2.UnitY, -Vector2.UnitY, false)); break;
            case Quiet.DropBesideTheField: GameEvents.RaiseDropRejected(new Vector2(0f, -7f), overField: false); break;
            case Quiet.CutNotApplied: GameEvents.RaiseCutFinished(new CutRecord { Field = Square }); break;
            case Quiet.GrowthRanOut: GameEvents.RaiseGrowthEnded(true); break;
            case Quiet.FieldInstalled: GameEvents.RaiseFieldInstalled(Square, false, false); break;
            case Quiet.RescaleStarted: GameEvents.RaiseRescaleStarted(); break;
        }

        Assert.Empty(_cues);
        Assert.Empty(_device.Calls);
    }

    /// <summary>
    /// False means the growth was called off. A death during a growth has to stop the tone before
    /// its own sound starts, and the order of the calls shows it.
    /// </summary>
    [Fact]
    public void A_growth_called_off_or_ended_by_death_stops_its_sound()
    {
        Attach();
        Raise(Happening.Growth);
        GameEvents.RaiseGrowthEnded(false);
        Raise(Happening.Growth);
        Raise(Happening.Death);

        Assert.Equal(["play grow", "stop grow", "play grow", "stop grow", "play death"], _device.Calls);
    }

    /// <summary>
    /// The first pause comes with nothing growing and must not reach the device; only a tone that
    /// is playing is held and released.
    /// </summary>
    [Fact]
    public void A_pause_holds_the_growth_sound_and_a_resume_lets_it_go_on()
    {
        Attach();
        GameEvents.RaisePauseChanged(true);
        GameEvents.RaisePauseChanged(false);
        Raise(Happening.Growth);
        GameEvents.RaisePauseChanged(true);
        GameEvents.RaisePauseChanged(false);

        Assert.Equal(["play grow", "hold grow", "go on grow"], _device.Calls);
    }

    /// <summary>
    /// A growth of half the tone's length needs double speed. The second half checks the real
    /// sample: if its length drifted from GrowSeconds, the pitch would be worked out from a wrong
    /// number.
    /// </summary>
    [Fact]
    public void The_growth_sound_is_played_to_last_as_long_as_the_growth()
    {
        _device = new RecordingAudioDevice(ready: true);
        Attach();
        GameEvents.RaiseGrowthStarted(new Growth(Vector2.Zero, Vector2.UnitY, -Vector2.UnitY, SoundRecipes.GrowSeconds / 2f));

        Assert.Equal(2f, _device.Plays.Single().Pitch, 4);
        // Finishes the loading before the waves are read, so the grow tone is there to measure.
        _device.Audio!.FinishLoading();
        Assert.Equal(SoundRecipes.GrowSeconds, _device.Loaded()[GameSound.Cue.Grow].Wave.Seconds, 2);
    }

    /// <summary>
    /// The pitch is 1.2 / seconds, held between 0.5 and 2: 0.8 s gives 1.5, 0.2 s would give 6 and
    /// is held at 2, and 10 s would give 0.12 and is held at 0.5. Zero seconds must give the plain
    /// pitch, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1f)]
    [InlineData(0.8f, 1.5f)]
    [InlineData(2.4f, 0.5f)]
    [InlineData(0.2f, 2f)]
    [InlineData(10f, 0.5f)]
    [InlineData(0f, 1f)]
    public void The_growth_tone_is_played_faster_or_slower_to_fit_the_growth_within_an_octave(float seconds, float pitch)
    {
        Attach();

        GameEvents.RaiseGrowthStarted(new Growth(Vector2.Zero, Vector2.UnitY, -Vector2.UnitY, seconds));

        Assert.Equal(pitch, _device.Plays.Single().Pitch, 4);
    }

    /// <summary>
    /// Once a growth has run out or a death has stopped it, the sound must forget it: the later
    /// pauses and the late end add no call.
    /// </summary>
    [Fact]
    public void A_growth_that_ran_out_or_was_ended_by_death_is_not_held_or_stopped_again()
    {
        Attach();
        Raise(Happening.Growth);
        GameEvents.RaiseGrowthEnded(true);
        GameEvents.RaisePauseChanged(true);
        GameEvents.RaisePauseChanged(false);
        Raise(Happening.Growth);
        Raise(Happening.Death);
        GameEvents.RaisePauseChanged(true);
        GameEvents.RaiseGrowthEnded(false);

        Assert.Equal(["play grow", "play grow", "stop grow", "play death"], _device.Calls);
    }

    /// <summary>
    /// RaiseStateChanged takes the new state first and the old one second. The second death arrives
    /// after the game is over and must stay silent.
    /// </summary>
    [Fact]
    public void The_second_line_touched_after_the_game_ended_makes_no_second_death_sound()
    {
        Attach();
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Raise(Happening.Death);
        GameEvents.RaiseStateChanged(GameState.GameOver, GameState.Playing);
        Raise(Happening.Death);

        Assert.Equal(1, _cues.Count(c => c == GameSound.Cue.Death));
    }

    /// <summary>
    /// Closing twice must dispose the device once. The cue list is emptied after closing, because
    /// the music had already put its cue there.
    /// </summary>
    [Fact]
    public void A_closed_sound_hears_nothing_more_and_closes_its_device_once()
    {
        Attach();
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Assert.True(_sound!.IsMusicWanted);

        _sound.Close();
        _sound.Close();
        _cues.Clear();
        foreach (Happening h in Enum.GetValues<Happening>())
            Raise(h);
        GameEvents.RaiseStateChanged(GameState.Prepare, GameState.GameOver);
        GameEvents.RaiseSceneStarted();
        GameEvents.RaisePauseChanged(true);

        Assert.Empty(_cues);
        Assert.Equal(["play music", "dispose"], _device.Calls);
        Assert.False(_sound.IsAttached);
        Assert.False(_sound.IsMusicWanted);
    }

    /// <summary>
    /// The first device gets nothing but its disposal; had the earlier sound kept listening, each
    /// event would be played on both.
    /// </summary>
    [Fact]
    public void Attached_again_the_sound_closes_the_earlier_one_so_each_event_is_heard_once()
    {
        RecordingAudioDevice first = _device;
        Attach();
        GameSound earlier = _sound!;
        _device = new RecordingAudioDevice();
        Attach();

        Assert.Same(_sound, GameSound.Of(_engine));
        Assert.False(earlier.IsAttached);
        Raise(Happening.Score);
        Raise(Happening.Turn);

        Assert.Equal(["dispose"], first.Calls);
        Assert.Equal(["play score", "play turn"], _device.Calls);
    }

    /// <summary>
    /// The field has an area of 4. Keeping a width of 1.8, 1 and 0.2 removes 0.4, 2 and 3.6, and
    /// the pitch must fall each time.
    /// </summary>
    [Fact]
    public void The_bigger_the_removed_part_the_deeper_the_thunk()
    {
        Attach();
        GameEvents.RaiseCutFinished(Cut(keptWidth: 1.8f).Record);
        GameEvents.RaiseCutFinished(Cut(keptWidth: 1f).Record);
        GameEvents.RaiseCutFinished(Cut(keptWidth: 0.2f).Record);

        float[] pitches = _device.Plays.Select(p => p.Pitch).ToArray();
        Assert.True(pitches[0] > pitches[1] && pitches[1] > pitches[2], string.Join(", ", pitches));
    }

    /// <summary>
    /// Two bounces a frame over 20 frames, with only the first in each gap heard. The four expected
    /// times fit a gap of 5 or 6 frames, as three gaps must end by frame 19 and a fourth must not;
    /// another gap needs another loop length.
    /// </summary>
    [Fact]
    public void Bounces_sound_at_most_once_in_the_gap_however_often_the_ball_bounces()
    {
        Attach();
        var heardAt = new List<long>();
        GameSound.CuePlayed += _ => heardAt.Add(_engine.FrameCount);
        _engine.RunFrame();
        for (int frame = 0; frame < 20; frame++)
        {
            GameEvents.RaiseBallBounced(new Vector2(frame, 0f), Vector2.UnitY);
            GameEvents.RaiseBallBounced(new Vector2(frame, 1f), -Vector2.UnitX);
            _engine.RunFrame();
        }

        long gap = GameSound.BounceGapFrames;
        Assert.Equal([0, gap, 2 * gap, 3 * gap], heardAt);
        // The pitch may vary from bounce to bounce, but by no more than a tenth.
        Assert.All(_device.Plays, p => Assert.InRange(p.Pitch, 0.9f, 1.1f));
    }

    /// <summary>
    /// The second death comes before the state has changed, so the sound itself has to remember
    /// that this game's ball is dead. Entering Playing again clears that, which makes two deaths in
    /// all.
    /// </summary>
    [Fact]
    public void A_ball_killed_by_both_lines_dies_with_one_sound_and_the_next_game_has_its_own()
    {
        Attach();
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Raise(Happening.Death);
        Raise(Happening.Death);
        GameEvents.RaiseStateChanged(GameState.GameOver, GameState.Playing);
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Raise(Happening.Death);

        Assert.Equal(2, _cues.Count(c => c == GameSound.Cue.Death));
    }

    /// <summary>
    /// The rig's engine is put in the field before Attach, so the sound follows the rig's game.
    /// Going from the start screen to Playing adds no call, game over stops the music, and the
    /// restart begins it again.
    /// </summary>
    [Fact]
    public void The_music_plays_on_the_start_and_game_screens_and_stops_at_game_over()
    {
        GameRig rig = GameRig.Create();
        _engine = rig.Engine;
        Attach();
        rig.Frames(1);
        GameRig.Manager.GameState = GameState.Playing;
        GameRig.Manager.GameOver();
        // A restart enters Playing at once from the fresh scene's start.
        GameManager.isRestart = true;
        // The restart flag is set before the load, since the fresh scene reads it as it starts;
        // two frames carry the load through.
        rig.Engine.LoadScene(rig.Engine.ActiveSceneName);
        rig.Frames(2);

        Assert.Equal(["play music", "stop music", "play music"], _device.Calls.Where(c => c.EndsWith(GameSound.Cue.Music)));
        Assert.Equal([GameSound.Cue.Music, GameSound.Cue.Music], _cues.Where(c => c == GameSound.Cue.Music));
        Assert.True(_device.IsPlaying(MusicCue()));
    }

    /// <summary>
    /// Starting the game must not play the music again: a second call would restart the tune or lay
    /// a second voice over it.
    /// </summary>
    [Fact]
    public void At_launch_the_start_screen_plays_the_music_and_the_game_goes_on_with_the_same_voice()
    {
        GameRig rig = GameRig.Create();
        _engine = rig.Engine;
        Attach();

        rig.Frames(1);

        Assert.Equal(GameState.Prepare, GameRig.Manager.GameState);
        Assert.Equal(["play music"], _device.Calls);
        Assert.True(_device.IsPlaying(MusicCue()));
        rig.Frames(60);
        GameRig.Manager.StartGame();
        rig.Frames(60);
        Assert.Equal(["play music"], _device.Calls.Where(c => c.EndsWith(GameSound.Cue.Music, StringComparison.Ordinal)));
        Assert.Equal(1, _device.MostVoices(GameSound.Cue.Music));
    }

    /// <summary>
    /// Only calls about music are compared, as moving the effects slider may make sounds of its
    /// own. Turning effects off leaves the music flag on, and music taken to 0 and back is stopped
    /// and started once.
    /// </summary>
    [Fact]
    public void Effects_turned_down_and_up_while_the_music_plays_leave_one_music_voice()
    {
        var preferences = new MemoryPreferences();
        Dictionary<string, GameObject> screens = StartScreens(preferences);
        Attach(preferences);
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Press(screens, "SettingsBtn");

        Slide(screens, "EffectsVolume", 0f);
        Slide(screens, "EffectsVolume", 1f);
        Slide(screens, "EffectsVolume", 0f);

        Assert.Equal(["play music"], _device.Calls.Where(c => c.EndsWith(GameSound.Cue.Music, StringComparison.Ordinal)));
        Assert.Equal(1, _device.MostVoices(GameSound.Cue.Music));
        Assert.False(_sound!.IsSoundOn);
        Assert.True(_sound.IsMusicOn);

        Slide(screens, "MusicVolume", 0f);
        Assert.False(_sound.IsMusicOn);
        Slide(screens, "MusicVolume", 0.7f);
        Slide(screens, "EffectsVolume", 0.5f);
        Assert.Equal(["play music", "stop music", "play music"], _device.Calls.Where(c => c.EndsWith(GameSound.Cue.Music, StringComparison.Ordinal)));
        Assert.Equal(1, _device.MostVoices(GameSound.Cue.Music));
        Assert.True(_sound.IsSoundOn && _sound.IsMusicOn);
    }

    /// <summary>
    /// A tone already playing has to be cut short; only refusing new cues would leave it sounding
    /// until the growth ends.
    /// </summary>
    [Fact]
    public void Effects_switched_off_during_a_growth_stop_its_tone()
    {
        var preferences = new MemoryPreferences();
        Dictionary<string, GameObject> screens = StartScreens(preferences);
        Attach(preferences);
        Press(screens, "SettingsBtn");
        Raise(Happening.Growth);

        Slide(screens, "EffectsVolume", 0f);

        Assert.Equal(["play grow", "stop grow"], _device.Calls.Where(c => c.EndsWith(GameSound.Cue.Grow, StringComparison.Ordinal)));
    }

    /// <summary>
    /// With a best of 3, a score of 2 is ordinary, 4 beats it, and 3 only equals it, so it must
    /// keep the plain pitch.
    /// </summary>
    [Fact]
    public void A_new_best_score_chimes_higher_than_an_ordinary_point()
    {
        Attach();

        GameEvents.RaiseScored(2, bestBefore: 3);
        GameEvents.RaiseScored(4, bestBefore: 3);
        GameEvents.RaiseScored(3, bestBefore: 3);

        Assert.Equal([GameSound.Cue.Score, GameSound.Cue.Score, GameSound.Cue.Score], _device.Plays.Select(p => p.Cue));
        float[] pitches = _device.Plays.Select(p => p.Pitch).ToArray();
        Assert.Equal(1f, pitches[0]);
        Assert.True(pitches[1] > 1.05f, $"the new best chimed at {pitches[1]}");
        Assert.Equal(1f, pitches[2]);
    }

    // The volumes at 0, or the older on/off choices off.
    [Theory]
    [InlineData(GameSettings.EffectsKey, GameSettings.MusicVolumeKey)]
    [InlineData(GameSettings.OldSoundKey, GameSettings.OldMusicKey)]
    public void Turned_down_the_cues_are_still_given_but_nothing_is_heard(string effectsKey, string musicKey)
    {
        // The choices are stored before Attach, so they are in force from the first cue.
        var preferences = new MemoryPreferences();
        preferences.SetInt(effectsKey, 0);
        preferences.SetInt(musicKey, 0);
        Attach(preferences);

        foreach (Happening h in Enum.GetValues<Happening>())
            Raise(h);
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);

        // One cue for each happening and one for the music. The cues are counted although the
        // device is never asked to play.
        Assert.Equal(Enum.GetValues<Happening>().Length + 1, _cues.Count);
        Assert.DoesNotContain(_device.Calls, c => c.StartsWith("play", StringComparison.Ordinal));
    }

    /// <summary>
    /// A volume is squared before use: the master at 80 gives 0.64, the effects at 50 give 0.25, so
    /// the score plays at 0.16. The music, at its default of 70, gets 0.49 · 0.64 of its own base
    /// level.
    /// </summary>
    [Fact]
    public void The_music_starts_well_under_the_cues_and_the_volumes_set_what_is_heard()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(GameSettings.MasterKey, 80);
        preferences.SetInt(GameSettings.EffectsKey, 50);
        Attach(preferences);
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Raise(Happening.Score);

        float master = 0.8f * 0.8f;
        (string Cue, float Volume, float Pitch) music = _device.Plays.Single(p => p.Cue == GameSound.Cue.Music);
        Assert.Equal(GameSound.MusicVolume * 0.7f * 0.7f * master, music.Volume, 5);
        Assert.Equal(0.5f * 0.5f * master, _device.Plays.Single(p => p.Cue == GameSound.Cue.Score).Volume, 5);
    }

    // The loudness measured in 50 ms windows, on the samples the game makes: the music's median level against the
    // median of the cues' loudest windows, as heard at the default volumes.
    [Fact]
    public void At_the_default_volumes_the_music_sits_at_least_10_dB_under_the_cues()
    {
        var settings = new GameSettings(new MemoryPreferences());
        Func<SoundWave>[] cues =
        [
            SoundRecipes.Pickup, SoundRecipes.Turn, SoundRecipes.Drop, SoundRecipes.Grow, SoundRecipes.Cut, SoundRecipes.Reject,
            SoundRecipes.LevelUp, SoundRecipes.Score, SoundRecipes.Death, SoundRecipes.Bounce, SoundRecipes.Button,
        ];
        // Each cue counts by its loudest window, and the median keeps one very loud or soft cue
        // from deciding. Cues step by 10 ms so that a short peak is not split between windows; the
        // music steps by a whole window. A new cue has to be added to the list by hand.
        double cuePeak = Median(cues.Select(make => Windows(make(), hop: 0.01).Max() * settings.Gain(VolumeChannel.Effects)));
        double music = Median(Windows(SoundRecipes.Music(), hop: 0.05)) * GameSound.MusicVolume * settings.Gain(VolumeChannel.Music);

        // For amplitudes, 10 dB means a ratio of about 3.16.
        double under = 20 * Math.Log10(cuePeak / music);

        Assert.True(under >= 10, $"the music is {under:0.0} dB under the cues");
    }

    /// <summary>
    /// Gives the root mean square of each 50 ms window. At 1000 samples a second and a hop of 0.01,
    /// 120 samples give windows from 0, 10 and so on to 70, eight in all. A wave shorter than one
    /// window still gives one, filled up with zeros, while a rest at the end too short for a window
    /// is dropped. The hop must cover at least one sample, or the loop would not advance.
    /// </summary>
    private static IEnumerable<double> Windows(SoundWave wave, double hop)
    {
        int size = (int)(wave.SampleRate * 0.05), step = (int)(wave.SampleRate * hop);
        for (int start = 0; start + size <= Math.Max(size, wave.Samples.Length); start += step)
        {
            double sum = 0;
            for (int i = start; i < start + size; i++)
                sum += i < wave.Samples.Length ? wave.Samples[i] * (double)wave.Samples[i] : 0;
            yield return Math.Sqrt(sum / size);
        }
    }

    /// <summary>
    /// An even count takes the mean of the two middle values: 1, 2, 3, 10 gives 2.5. An empty
    /// sequence throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Follows one settings visit from keys to presses, checking after each step what the device
    /// was told, not just what was stored.
    /// </summary>
    [Fact]
    public void The_volume_sliders_are_heard_at_once()
    {
        var preferences = new MemoryPreferences();
        Dictionary<string, GameObject> screens = StartScreens(preferences);
        Attach(preferences);
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Assert.Equal(["play music"], _device.Calls);

        // Two steps down by keys: the music's new level goes to the device at once.
        Press(screens, "SettingsBtn");
        Focus("MusicVolume");
        _engine.Pointer.Key("Left");
        _engine.Pointer.Key("Left");
        _engine.RunFrame();
        // Each key press takes 5 off, so the default of 70 becomes 60. The fallback of -1 would
        // show that nothing had been saved.
        Assert.Equal(60, preferences.GetInt(GameSettings.MusicVolumeKey, -1));
        Assert.Equal(GameSound.MusicVolume * 0.6f * 0.6f, _device.Plays.Last(p => p.Cue == GameSound.Cue.Music).Volume, 5);

        // The effects: a click at the new level says how loud they are now.
        _device.Plays.Clear();
        Focus("EffectsVolume");
        _engine.Pointer.Key("Left");
        _engine.RunFrame();
        // One step down from 100 is 95, heard at 0.95 squared. The list of plays was emptied
        // first, so Single also shows that the step clicked once.
        Assert.Equal(0.95f * 0.95f, _device.Plays.Single(p => p.Cue == GameSound.Cue.Button).Volume, 5);

        // Down to nothing by a press at the track's left end: no effect is heard; the master at 0 stops the music.
        Slide(screens, "EffectsVolume", 0f);
        _device.Calls.Clear();
        Raise(Happening.Score);
        Assert.Equal([], _device.Calls);
        Slide(screens, "MasterVolume", 0f);
        // Unlike the effects, the music is a running voice, so a master of 0 has to stop it and a
        // raised one has to start it again.
        Assert.False(_device.IsPlaying(MusicCue()));
        Slide(screens, "MasterVolume", 1f);
        Assert.True(_device.IsPlaying(MusicCue()));
    }

    /// <summary>
    /// Only the effects are turned down, so after both kinds of restart the score must be silent
    /// while the music still plays.
    /// </summary>
    [Fact]
    public void The_volumes_are_remembered_across_a_restart_and_in_a_new_process()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var preferences = new FilePreferences(path);
        Dictionary<string, GameObject> screens = StartScreens(preferences);
        Attach(preferences);
        Press(screens, "SettingsBtn");
        Slide(screens, "EffectsVolume", 0f);
        // The fallback of -1 tells a stored 0 from a value never written.
        Assert.Equal(0, preferences.GetInt(GameSettings.EffectsKey, -1));

        // A restart loads the scene again; the sound is attached once per run and keeps the choice.
        _engine.ReloadActiveScene();
        _engine.RunFrame();
        Raise(Happening.Score);
        Assert.DoesNotContain("play score", _device.Calls);

        // A new process: everything class-wide gone, the preferences read back from the file.
        preferences.Close(TimeSpan.FromSeconds(10));
        ClassState.ResetAll();
        _engine = new GameEngine();
        _device = new RecordingAudioDevice();
        // Opens the same path only after the earlier preferences were closed; before that, the
        // last change might not be in the file yet.
        Attach(new FilePreferences(path));
        Raise(Happening.Score);
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Assert.False(_sound!.IsSoundOn);
        Assert.True(_sound.IsMusicOn);
        Assert.Equal(["play music"], _device.Calls);
    }

    // The ring moved by Tab to a settings row.
    private void Focus(string name)
    {
        // Steps at most 20 times, a frame after each Tab, and then fails by name if the row was
        // not reached. The settings screen has to be open.
        for (int i = 0; i < 20 && _engine.Pointer.Focused?.Owner.Name != name; i++)
        {
            _engine.Pointer.Key("Tab");
            _engine.RunFrame();
        }
        Assert.Equal(name, _engine.Pointer.Focused?.Owner.Name);
    }

    // A press and release on a slider's track, a share of the way along it.
    private void Slide(Dictionary<string, GameObject> screens, string slider, float share)
    {
        // The track's position is its middle, so a share of 0 is its left end and 1 its right. On
        // a track 10 wide, 0.7 lands 2 to the right of the middle.
        Panel track = screens[slider + "Track"].GetComponent<Panel>()!;
        var at = new Vector2(track.position.X + (share - 0.5f) * track.size.X, track.position.Y);
        _engine.Pointer.Press(at);
        _engine.Pointer.Release(at);
        _engine.RunFrame();
    }

    /// <summary>
    /// Eleven effects and the music make twelve, and only the music loops. Without a real device,
    /// Define must not run the maker, which would spend time on a wave nobody hears.
    /// </summary>
    [Fact]
    public void Every_cue_is_made_and_loaded_by_the_first_scene_start_and_none_without_a_device()
    {
        _device = new RecordingAudioDevice(ready: true);
        Attach();
        GameEvents.RaiseSceneStarted();
        Dictionary<string, (SoundWave Wave, bool Loop)> loaded = _device.Loaded();
        Assert.Equal(12, loaded.Count);
        Assert.Equal([GameSound.Cue.Music], loaded.Where(l => l.Value.Loop).Select(l => l.Key));
        _sound!.Close();

        bool made = false;
        var silent = new AudioCues(new SilentAudioDevice());
        silent.Define("x", () =>
        {
            made = true;
            return new SoundWave([0f], Synth.SampleRate);
        });
        Assert.False(made);
    }

    /// <summary>
    /// Tries cue numbers from 0 upwards until the name matches. The search has no upper end, so it
    /// may be called only after Attach has filled the table.
    /// </summary>
    private int MusicCue()
    {
        for (int cue = 0; ; cue++)
            if (_device.Audio!.NameOf(cue) == GameSound.Cue.Music)
                return cue;
    }

    /// <summary>
    /// Puts the scores and preferences on the engine before the screens are built, and runs a frame
    /// so that they start. Pass the same preferences to Attach, or the sliders and the sound would
    /// look at different volumes. The returned objects are those of this first build; a reload
    /// makes new ones.
    /// </summary>
    private Dictionary<string, GameObject> StartScreens(IPreferences preferences)
    {
        var scores = new ScoreService(preferences, ScoreKeys.Best);
        _engine.Services.Set(scores);
        _engine.Services.Set(preferences);
        scores.Reset();
        Dictionary<string, GameObject> objects = SceneFragment.Build(_engine);
        _engine.SceneResolver = _ => new CodeScene("main", e => SceneFragment.Build(e));
        _engine.RunFrame();
        return objects;
    }

    /// <summary>
    /// Fails with the button's name when the button refuses the press, for instance because its
    /// screen is not open.
    /// </summary>
    private static void Press(Dictionary<string, GameObject> screens, string name) =>
        Assert.True(screens[name].GetComponent<Button>()!.Press(), name);

    private static readonly Vector2[] Square = [new(0f, 0f), new(0f, 2f), new(2f, 2f), new(2f, 0f)];

    /// <summary>
    /// Keeps the left part of the 2 by 2 square, so (2 - keptWidth) · 2 is removed.
    /// </summary>
    private static CutOutcome Cut(float keptWidth)
    {
        Vector2[] kept = [new(0f, 0f), new(0f, 2f), new(keptWidth, 2f), new(keptWidth, 0f)];
        return new CutOutcome(new CutRecord { Field = Square, Result = kept });
    }

    /// <summary>
    /// The arguments are those that make each event sound: a shot that started, a drop over the
    /// field, a cut with a result. The score of 1 stays under the best of 3, so it is an ordinary
    /// point.
    /// </summary>
    private static void Raise(Happening happening)
    {
        switch (happening)
        {
            case Happening.PickUp: GameEvents.RaiseItemPickedUp(new Vector2(0f, -7f)); break;
            case Happening.Turn: GameEvents.RaiseDirectionTurned(CoordinateDirection.East_West); break;
            case Happening.DropStartingACut: GameEvents.RaiseShot(new RayShot(Vector2.Zero, CoordinateDirection.North_South, Vector2.UnitY, -Vector2.UnitY, true)); break;
            case Happening.Growth: GameEvents.RaiseGrowthStarted(new Growth(Vector2.Zero, Vector2.UnitY, -Vector2.UnitY, 1.2f)); break;
            case Happening.CutApplied: GameEvents.RaiseCutFinished(Cut(keptWidth: 1f).Record); break;
            case Happening.LevelUp: GameEvents.RaiseLevelUp(1, Square, 1); break;
            case Happening.Score: GameEvents.RaiseScored(1, bestBefore: 3); break;
            case Happening.Death: GameEvents.RaiseBallDied(new BallDeath(Vector2.Zero, null, Vector2.Zero)); break;
            case Happening.Bounce: GameEvents.RaiseBallBounced(Vector2.One, Vector2.UnitX); break;
            case Happening.Button: PressAnyButton(); break;
            case Happening.UnmakeableDrop: GameEvents.RaiseDropRejected(new Vector2(1f, 1f), overField: true); break;
        }
    }

    /// <summary>
    /// The button lives on an engine of its own, so its click reaches the sound through the static
    /// events and needs no screen. It is given a target and an operation so that the press is
    /// accepted.
    /// </summary>
    private static void PressAnyButton()
    {
        var engine = new GameEngine();
        var holder = new GameObject(engine, "Holder");
        var target = holder.AddComponent<OperationHolder>();
        var button = holder.AddComponent<Button>();
        button.target = target;
        button.operation = OperationHolder.Name;
        Assert.True(button.Press());
    }

    /// <summary>
    /// Offers one operation that does nothing, so the only effect of the press is its click.
    /// </summary>
    internal sealed class OperationHolder : Component
    {
        public const string Name = "Nothing";

        protected override void OnCreated() => DefineOperation(Name, () => { });
    }
}
