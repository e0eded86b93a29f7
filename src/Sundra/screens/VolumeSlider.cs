using System.Globalization;
using System.Numerics;

namespace Sundra.Screens;

/// <summary>
/// A volume in steps of 5 %, on a settings row's button: Left and Right with the ring on it, a click or a drag along
/// <see cref="track"/>. The fill, the knob and the value label show it; the change is heard at once.
/// </summary>
public sealed class VolumeSlider : Component, IAdjustable
{
    public VolumeChannel channel;
    public Panel? track;
    public Panel? fill;
    public Panel? knob;
    public Label? value;

    private int _shown = -1;

    private GameSettings Settings => GameSettings.Of(Engine);

    public int Percent => Settings.Volume(channel);

    public void Step(int direction) => Set(Percent + Math.Sign(direction) * GameSettings.Step);

    public void SetAt(Vector2 screen)
    {
        if (track is null || track.size.X <= 0f)
            return;
        float left = track.position.X - track.size.X * 0.5f;
        float share = Math.Clamp((screen.X - left) / track.size.X, 0f, 1f);
        Set((int)MathF.Round(share * 100f / GameSettings.Step) * GameSettings.Step);
    }

    protected override void Start() => Show();

    protected override void Update(float dt) => Show();

    private void Set(int percent)
    {
        Settings.SetVolume(channel, percent);
        Show();
    }

    private void Show()
    {
        int percent = Percent;
        if (percent == _shown || track is null)
            return;
        _shown = percent;
        float left = track.position.X - track.size.X * 0.5f;
        float at = left + track.size.X * percent / 100f;
        if (fill is not null)
        {
            fill.size = fill.size with { X = at - left };
            fill.position = fill.position with { X = left + (at - left) * 0.5f };
        }
        if (knob is not null)
            knob.position = knob.position with { X = at };
        if (value is not null)
            value.text = string.Create(CultureInfo.InvariantCulture, $"{percent} %");
    }
}
