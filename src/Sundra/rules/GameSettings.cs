namespace Sundra.Rules;

/// <summary>The three volumes a player sets.</summary>
public enum VolumeChannel
{
    Master,
    Music,
    Effects,
}

/// <summary>
/// The player's settings that the game itself applies: the volumes (0 to 100 %) and reduced motion, kept in the
/// preferences and told at once to whoever listens. One per engine, among its services.
/// </summary>
public sealed class GameSettings
{
    public const string MasterKey = "MASTER_VOLUME";
    public const string MusicVolumeKey = "MUSIC_VOLUME";
    public const string EffectsKey = "EFFECTS_VOLUME";
    public const string ReducedMotionKey = "REDUCED_MOTION";

    /// <summary>Earlier versions kept only on and off for the effects ("SOUND") and the music ("MUSIC"): off reads as 0 %.</summary>
    public const string OldSoundKey = "SOUND";
    public const string OldMusicKey = "MUSIC";

    /// <summary>The music starts well under the cues; the player may raise it.</summary>
    public const int DefaultMusic = 70;

    public const int Step = 5;

    private readonly IPreferences _preferences;

    public GameSettings(IPreferences preferences) => _preferences = preferences;

    /// <summary>The engine's settings, over its preferences (in memory when it has none).</summary>
    // Asked every frame by effects: the lookup first, as the factory captures the engine (an allocation a call).
    public static GameSettings Of(GameEngine engine) =>
        engine.Services.Get<GameSettings>()
        ?? engine.Services.GetOrAdd(() => new GameSettings(engine.Services.GetOrAdd<IPreferences>(static () => new MemoryPreferences())));

    /// <summary>A volume or reduced motion changed.</summary>
    public event Action? Changed;

    public int Volume(VolumeChannel channel) => channel switch
    {
        VolumeChannel.Master => Read(MasterKey, 100),
        VolumeChannel.Music => Read(MusicVolumeKey, _preferences.GetInt(OldMusicKey, 1) == 0 ? 0 : DefaultMusic),
        _ => Read(EffectsKey, _preferences.GetInt(OldSoundKey, 1) == 0 ? 0 : 100),
    };

    /// <summary>Sets a volume, rounded to whole percent within 0 to 100; written only when it changes.</summary>
    public void SetVolume(VolumeChannel channel, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        if (percent == Volume(channel))
            return;
        _preferences.SetInt(channel switch
        {
            VolumeChannel.Master => MasterKey,
            VolumeChannel.Music => MusicVolumeKey,
            _ => EffectsKey,
        }, percent);
        Changed?.Invoke();
    }

    /// <summary>
    /// The amplitude a volume stands for, master included: the square of the share, so equal steps sound about equally
    /// far apart (half way is about 12 dB down).
    /// </summary>
    public float Gain(VolumeChannel channel)
    {
        float share = Volume(channel) / 100f;
        float gain = share * share;
        if (channel != VolumeChannel.Master)
        {
            float master = Volume(VolumeChannel.Master) / 100f;
            gain *= master * master;
        }
        return gain;
    }

    /// <summary>No camera shake, no tilting or falling pieces, no banner animation: the same information, still.</summary>
    public bool ReducedMotion
    {
        get => _preferences.GetInt(ReducedMotionKey, 0) != 0;
        set
        {
            if (value == ReducedMotion)
                return;
            _preferences.SetInt(ReducedMotionKey, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    private int Read(string key, int fallback) => Math.Clamp(_preferences.GetInt(key, fallback), 0, 100);
}
