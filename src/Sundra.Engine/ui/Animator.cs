namespace Sundra.Engine.UI;

/// <summary>
/// Plays a named state at once. The states are short pops on the object's UI element:
/// "NewScore" scales it up and back.
/// </summary>
public sealed class Animator : Component
{
    [SceneRange(0, 100)]
    public float popScale = 1.35f;
    [SceneRange(0.001, 60)]
    public float popSeconds = 0.25f;

    private float _elapsed = float.PositiveInfinity;
    private ComponentLookup<UiElement> _element;

    public string CurrentState { get; private set; } = "";

    public int PlayCount { get; private set; }

    public void Play(string state)
    {
        CurrentState = state;
        PlayCount++;
        _elapsed = 0f;
    }

    protected override void Update(float dt)
    {
        // Resting, as it is most frames: nothing to look up.
        if (float.IsPositiveInfinity(_elapsed) || _element.Of(Owner) is not { } element)
            return;
        _elapsed += dt;
        float t = _elapsed / popSeconds;
        if (t >= 1f)
        {
            element.drawScale = 1f;
            _elapsed = float.PositiveInfinity;
            return;
        }
        // Quick rise, slower settle.
        float up = t < 0.35f ? t / 0.35f : 1f - (t - 0.35f) / 0.65f;
        element.drawScale = 1f + (popScale - 1f) * up;
    }
}
