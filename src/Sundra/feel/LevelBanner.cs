using System.Globalization;

namespace Sundra.Feel;

/// <summary>"Level N" over the field when a rescale closes a level: a quick pop, a moment to read it, a fade.</summary>
public sealed class LevelBanner : Component
{
    /// <summary>The banner's labels (text and shadow); the first one's text is set, all are faded together.</summary>
    public Label[] labels = [];
    public float popSeconds = 0.25f;
    public float holdSeconds = 0.9f;
    public float fadeSeconds = 0.4f;
    public float popScale = 1.2f;

    private readonly LevelUpHandler _onLevelUp;
    private float[] _alpha = [];
    private Routine? _shown;

    public LevelBanner() => _onLevelUp = OnLevelUp;

    /// <summary>The level the player has reached after <paramref name="levelsPassed"/> rescales: the first field is level 1.</summary>
    public static int LevelAfter(int levelsPassed) => levelsPassed + 1;

    protected override void OnCreated()
    {
        _alpha = new float[labels.Length];
        for (int i = 0; i < labels.Length; i++)
            _alpha[i] = labels[i]?.color.A ?? 0f;
        Hide();
    }

    protected override void OnEnabled() => GameEvents.LevelUp += _onLevelUp;

    protected override void OnDisabled()
    {
        GameEvents.LevelUp -= _onLevelUp;
        Hide();
    }

    private void OnLevelUp(int level, ReadOnlySpan<System.Numerics.Vector2> field, int score)
    {
        string text = string.Create(CultureInfo.InvariantCulture, $"Level {LevelAfter(level)}");
        foreach (Label label in labels)
            if (label is not null)
                label.text = text;
        _shown?.Stop();
        _shown = StartRoutine(CrShow());
    }

    private IEnumerator<Wait> CrShow()
    {
        foreach (Label label in labels)
            label?.Owner.SetActive(true);
        // With reduced motion it stands still for as long as it would have shown, then goes.
        if (GameSettings.Of(Engine).ReducedMotion)
        {
            Pose(1f, 1f);
            yield return Wait.Seconds(popSeconds + holdSeconds + fadeSeconds);
            Hide();
            _shown = null;
            yield break;
        }
        for (float t = 0f; t < popSeconds; t += Time.Delta)
        {
            float k = t / popSeconds;
            // Up past full size and back.
            float up = k < 0.6f ? k / 0.6f : 1f - (k - 0.6f) / 0.4f;
            Pose(0.6f + 0.4f * k + (popScale - 1f) * up, Math.Min(1f, k * 2f));
            yield return Wait.NextFrame;
        }
        Pose(1f, 1f);
        yield return Wait.Seconds(holdSeconds);
        for (float t = 0f; t < fadeSeconds; t += Time.Delta)
        {
            Pose(1f, 1f - t / fadeSeconds);
            yield return Wait.NextFrame;
        }
        Hide();
        _shown = null;
    }

    private void Pose(float scale, float alpha)
    {
        for (int i = 0; i < labels.Length; i++)
        {
            if (labels[i] is not { } label)
                continue;
            label.drawScale = scale;
            label.color = label.color.WithAlpha(_alpha[i] * alpha);
        }
    }

    private void Hide()
    {
        foreach (Label label in labels)
            label?.Owner.SetActive(false);
    }
}
