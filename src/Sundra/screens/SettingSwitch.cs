namespace Sundra.Screens;

/// <summary>What a settings switch shows.</summary>
public enum SwitchSetting
{
    Fullscreen,
    ReducedMotion,
}

/// <summary>
/// Draws an on/off setting as a switch: the knob right on a lit track and "On", or left on a dark one and "Off". The
/// row's button toggles it; this only shows how it stands.
/// </summary>
public sealed class SettingSwitch : Component
{
    public SwitchSetting setting;
    public Panel? track;
    public Panel? knob;
    public Label? state;
    public Color onColor = Color.FromHex(0x3AA7C9);
    public Color offColor = Color.FromHex(0x12151C);

    private bool? _shown;
    private float _knobRest = float.NaN;

    /// <summary>The setting is on.</summary>
    public bool IsOn => setting switch
    {
        SwitchSetting.Fullscreen => ScreenView.Of(Engine).FullscreenRequest ?? ScreenView.Of(Engine).IsFullscreen,
        _ => GameSettings.Of(Engine).ReducedMotion,
    };

    protected override void Start() => Show();

    protected override void Update(float dt) => Show();

    /// <summary>Shows the setting as it stands now.</summary>
    public void Show()
    {
        bool on = IsOn;
        if (_shown == on || track is null)
            return;
        _shown = on;
        track.color = on ? onColor : offColor;
        if (knob is not null)
        {
            if (float.IsNaN(_knobRest))
                _knobRest = knob.position.X;
            // Laid out in the scene on the left, off.
            float margin = _knobRest - (track.position.X - track.size.X * 0.5f) - knob.size.X * 0.5f;
            float travel = track.size.X - knob.size.X - 2f * margin;
            knob.position = knob.position with { X = _knobRest + (on ? travel : 0f) };
        }
        if (state is not null)
            state.text = on ? "On" : "Off";
    }
}
