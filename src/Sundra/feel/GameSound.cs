using System.Numerics;

namespace Sundra.Feel;

/// <summary>
/// The game's sound: a subscriber of <see cref="GameEvents"/> that plays a cue for each event that has one, and
/// the music on the start and game screens. Every cue is announced through <see cref="CuePlayed"/> (the trace's
/// "sound" lines) whatever the volumes, so a run's trace does not depend on the preferences; the device hears each
/// at the player's volumes (<see cref="GameSettings"/>), a change heard at once. Nothing runs per frame. One per
/// engine, among its services.
/// </summary>
public sealed class GameSound
{
    /// <summary>The cues' names, as the trace writes them.</summary>
    public static class Cue
    {
        public const string Pickup = "pickup";
        public const string Turn = "turn";
        public const string Drop = "drop";
        public const string Grow = "grow";
        public const string Cut = "cut";
        public const string Reject = "reject";
        public const string LevelUp = "levelup";
        public const string Score = "score";
        public const string Death = "death";
        public const string Bounce = "bounce";
        public const string Button = "button";
        public const string Music = "music";
    }

    /// <summary>At most one bounce sound in this many frames: a ball in a corner bounces every step.</summary>
    public const int BounceGapFrames = 6;

    /// <summary>The music's level at full music and master volume, before the player's volumes.</summary>
    public const float MusicVolume = 0.35f;

    private readonly GameEngine _engine;
    private readonly GameSettings _settings;
    private readonly Action _onSettingsChanged;
    private AudioCues? _audio;
    private float _effectsGain;
    private float _musicGain;
    private bool _musicWanted;
    private bool _deadThisGame;
    private bool _growing;
    // Far enough back that the first bounce always sounds, near enough that the gap cannot overflow.
    private long _lastBounce = long.MinValue / 2;
    private readonly int _pickup, _turn, _drop, _grow, _cut, _reject, _levelUp, _score, _death, _bounce, _button, _music;

    static GameSound() => ClassState.OnReset(() => CuePlayed = null);

    /// <summary>
    /// A cue was given: its name. Raised before the device hears it, and also when sound is off. Class-wide like
    /// <see cref="GameEvents"/>, so the trace, attached first, hears it.
    /// </summary>
    public static event Action<string>? CuePlayed;

    public bool IsAttached => _audio is not null;

    /// <summary>Effects are heard (their volume is above 0).</summary>
    public bool IsSoundOn => _effectsGain > 0f;

    /// <summary>Music is heard when it plays (its volume is above 0).</summary>
    public bool IsMusicOn => _musicGain > 0f;

    /// <summary>The music is meant to be playing (the start or game screen), switched on or not.</summary>
    public bool IsMusicWanted => _musicWanted;

    /// <summary>The engine's sound, or null when none was attached.</summary>
    public static GameSound? Of(GameEngine engine) => engine.Services.Get<GameSound>();

    /// <summary>
    /// Defines the cues (made meanwhile when the device is open) and starts listening, closing the engine's earlier
    /// sound. Attach after the trace, so each "sound" line follows the line of its event. Takes ownership of
    /// <paramref name="audio"/>.
    /// </summary>
    public static GameSound Attach(GameEngine engine, AudioCues audio, IPreferences preferences)
    {
        Of(engine)?.Close();
        GameSettings settings = engine.Services.GetOrAdd(() => new GameSettings(preferences));
        var sound = new GameSound(engine, audio, settings);
        engine.Services.Set(sound);
        return sound;
    }

    private GameSound(GameEngine engine, AudioCues audio, GameSettings settings)
    {
        _engine = engine;
        _audio = audio;
        _settings = settings;
        _onSettingsChanged = OnSettingsChanged;
        _effectsGain = settings.Gain(VolumeChannel.Effects);
        _musicGain = settings.Gain(VolumeChannel.Music);
        _pickup = audio.Define(Cue.Pickup, SoundRecipes.Pickup);
        _turn = audio.Define(Cue.Turn, SoundRecipes.Turn);
        _drop = audio.Define(Cue.Drop, SoundRecipes.Drop);
        _grow = audio.Define(Cue.Grow, SoundRecipes.Grow);
        _cut = audio.Define(Cue.Cut, SoundRecipes.Cut);
        _reject = audio.Define(Cue.Reject, SoundRecipes.Reject);
        _levelUp = audio.Define(Cue.LevelUp, SoundRecipes.LevelUp);
        _score = audio.Define(Cue.Score, SoundRecipes.Score);
        _death = audio.Define(Cue.Death, SoundRecipes.Death);
        _bounce = audio.Define(Cue.Bounce, SoundRecipes.Bounce);
        _button = audio.Define(Cue.Button, SoundRecipes.Button);
        _music = audio.Define(Cue.Music, SoundRecipes.Music, loop: true);
        Subscribe(true);
    }

    /// <summary>Stops listening and closes the device.</summary>
    public void Close()
    {
        if (_audio is null)
            return;
        Subscribe(false);
        _audio.Dispose();
        _audio = null;
        _musicWanted = false;
    }

    private void Subscribe(bool on)
    {
        if (on)
        {
            GameEvents.SceneStarted += OnSceneStarted;
            GameEvents.StateChanged += OnStateChanged;
            GameEvents.ItemPickedUp += OnPickedUp;
            GameEvents.DirectionTurned += OnTurned;
            GameEvents.Shot += OnShot;
            GameEvents.DropRejected += OnDropRejected;
            GameEvents.GrowthStarted += OnGrowthStarted;
            GameEvents.GrowthEnded += OnGrowthEnded;
            GameEvents.CutFinished += OnCutFinished;
            GameEvents.LevelUp += OnLevelUp;
            GameEvents.Scored += OnScored;
            GameEvents.BallBounced += OnBounced;
            GameEvents.BallDied += OnBallDied;
            GameEvents.ButtonPressed += OnButton;
            _settings.Changed += _onSettingsChanged;
            GameEvents.PauseChanged += OnPauseChanged;
        }
        else
        {
            GameEvents.SceneStarted -= OnSceneStarted;
            GameEvents.StateChanged -= OnStateChanged;
            GameEvents.ItemPickedUp -= OnPickedUp;
            GameEvents.DirectionTurned -= OnTurned;
            GameEvents.Shot -= OnShot;
            GameEvents.DropRejected -= OnDropRejected;
            GameEvents.GrowthStarted -= OnGrowthStarted;
            GameEvents.GrowthEnded -= OnGrowthEnded;
            GameEvents.CutFinished -= OnCutFinished;
            GameEvents.LevelUp -= OnLevelUp;
            GameEvents.Scored -= OnScored;
            GameEvents.BallBounced -= OnBounced;
            GameEvents.BallDied -= OnBallDied;
            GameEvents.ButtonPressed -= OnButton;
            _settings.Changed -= _onSettingsChanged;
            GameEvents.PauseChanged -= OnPauseChanged;
        }
    }

    private void Effect(string name, int cue, float volume = 1f, float pitch = 1f)
    {
        CuePlayed?.Invoke(name);
        if (_effectsGain > 0f)
            _audio?.Play(cue, volume * _effectsGain, pitch);
    }

    private void OnPickedUp(Vector2 at) => Effect(Cue.Pickup, _pickup);

    private void OnTurned(CoordinateDirection direction) => Effect(Cue.Turn, _turn);

    private void OnShot(RayShot shot)
    {
        if (shot.Started)
            Effect(Cue.Drop, _drop);
    }

    // A drop beside the field is the item put back, not a mistake.
    private void OnDropRejected(Vector2 at, bool overField)
    {
        if (overField)
            Effect(Cue.Reject, _reject);
    }

    private void OnGrowthStarted(Growth growth)
    {
        _growing = true;
        float pitch = growth.Seconds > 0f ? SoundRecipes.GrowSeconds / growth.Seconds : 1f;
        Effect(Cue.Grow, _grow, pitch: Math.Clamp(pitch, 0.5f, 2f));
    }

    // A growth that runs out ends with its sound, which was played to last as long; only a called-off one is cut short.
    private void OnGrowthEnded(bool completed)
    {
        if (!completed)
            StopGrowth();
        _growing = false;
    }

    // The growth's tone is as long as the growth: held with it, it still ends as the lines reach the boundary.
    private void OnPauseChanged(bool paused)
    {
        if (_growing)
            _audio?.Hold(_grow, paused);
    }

    private void StopGrowth()
    {
        if (_growing)
            _audio?.Stop(_grow);
        _growing = false;
    }

    // The bigger the part that falls away, the deeper the thunk.
    private void OnCutFinished(CutOutcome cut)
    {
        if (cut.Applied)
            Effect(Cue.Cut, _cut, pitch: 1.4f - 0.7f * MathF.Sqrt(cut.RemovedShare));
    }

    private void OnLevelUp(int level, ReadOnlySpan<Vector2> field, int score) => Effect(Cue.LevelUp, _levelUp);

    private void OnScored(Score score) => Effect(Cue.Score, _score, pitch: score.NewBest ? 1.12f : 1f);

    private void OnBounced(Vector2 at, Vector2 normal)
    {
        long frame = _engine.FrameCount;
        if (frame - _lastBounce < BounceGapFrames)
            return;
        _lastBounce = frame;
        // A little variety from where it hit, never from the game's random numbers.
        float pitch = 0.9f + 0.2f * Fraction(at.X * 0.37f + at.Y * 0.61f);
        Effect(Cue.Bounce, _bounce, pitch: pitch);
    }

    // Touching both lines at once kills the ball twice; it dies once.
    private void OnBallDied(BallDeath death)
    {
        StopGrowth();
        if (_deadThisGame)
            return;
        _deadThisGame = true;
        Effect(Cue.Death, _death);
    }

    private void OnButton(Button button) => Effect(Cue.Button, _button);

    private void OnSceneStarted()
    {
        // A scene's start is a busy frame anyway; the sounds made meanwhile go to the device here.
        _audio?.FinishLoading();
        if (GameManager.Instance is { GameState: GameState.Prepare or GameState.Playing })
            WantMusic(true);
    }

    private void OnStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.Playing)
            _deadThisGame = false;
        WantMusic(newState is GameState.Prepare or GameState.Playing or GameState.Paused);
    }

    private void WantMusic(bool wanted)
    {
        if (wanted == _musicWanted)
            return;
        _musicWanted = wanted;
        if (wanted)
        {
            CuePlayed?.Invoke(Cue.Music);
            if (_musicGain > 0f)
                _audio?.Play(_music, MusicVolume * _musicGain);
        }
        else
        {
            _audio?.Stop(_music);
        }
    }

    // A volume moved: the music follows at once, and a changed effects level is heard on a click at the new level.
    private void OnSettingsChanged()
    {
        float effects = _settings.Gain(VolumeChannel.Effects);
        float music = _settings.Gain(VolumeChannel.Music);
        bool effectsMoved = effects != _effectsGain;
        _effectsGain = effects;
        if (effects <= 0f && _growing)
            _audio?.Stop(_grow);
        if (effectsMoved && effects > 0f)
            _audio?.Play(_button, effects);
        if (music == _musicGain)
            return;
        _musicGain = music;
        if (music <= 0f)
            _audio?.Stop(_music);
        else if (_musicWanted)
            _audio?.Play(_music, MusicVolume * music);
    }

    private static float Fraction(float x) => x - MathF.Floor(x);
}
