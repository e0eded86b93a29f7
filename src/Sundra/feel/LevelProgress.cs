using System.Numerics;

namespace Sundra.Feel;

/// <summary>
/// The header's thin bar: how far the field has shrunk from the size it had when the level began toward the
/// size that brings the rescale (the diagonal of its box, the rescale's own measure). It drains again while
/// the field grows back.
/// </summary>
public sealed class LevelProgress : Component
{
    public Panel? track;

    private readonly FieldInstalledHandler _onFieldInstalled;
    private readonly LevelUpHandler _onLevelUp;
    private Panel? _fill;
    private float _levelStart = float.NaN;

    public LevelProgress()
    {
        _onFieldInstalled = OnFieldInstalled;
        _onLevelUp = OnLevelUp;
    }

    /// <summary>The bar's share, 0 to 1.</summary>
    public float Shown { get; private set; }

    /// <summary>The share of the way from <paramref name="levelStart"/> down to <paramref name="sizeMin"/>, 0 to 1.</summary>
    public static float Share(float size, float levelStart, float sizeMin)
    {
        float span = levelStart - sizeMin;
        if (!(span > 0f))
            return 0f;
        return Math.Clamp((levelStart - size) / span, 0f, 1f);
    }

    protected override void OnCreated() => _fill = GetComponent<Panel>();

    protected override void OnEnabled()
    {
        GameEvents.FieldInstalled += _onFieldInstalled;
        GameEvents.LevelUp += _onLevelUp;
        // The first time there is a field to measure (at the scene's build there is none yet).
        float size = PolygonMesh.Instance?.GetBounds().Size.Length() ?? 0f;
        if (float.IsNaN(_levelStart) && size > 0f)
        {
            _levelStart = size;
            Show(size);
        }
    }

    protected override void OnDisabled()
    {
        GameEvents.FieldInstalled -= _onFieldInstalled;
        GameEvents.LevelUp -= _onLevelUp;
    }

    private void OnFieldInstalled(ReadOnlySpan<Vector2> vertices, bool scaling, bool toggle)
    {
        float size = Diagonal(vertices);
        // Another field shape starts the count again.
        if (toggle || float.IsNaN(_levelStart))
            _levelStart = size;
        Show(size);
    }

    private void OnLevelUp(int level, ReadOnlySpan<Vector2> field, int score)
    {
        _levelStart = Diagonal(field);
        Show(_levelStart);
    }

    private void Show(float size)
    {
        float sizeMin = PolygonMesh.Instance?.sizeMin ?? 0f;
        Shown = Share(size, _levelStart, sizeMin);
        if (_fill is null || track is null)
            return;
        float width = track.size.X * Shown;
        float left = track.position.X - track.size.X * 0.5f;
        _fill.size = new Vector2(width, track.size.Y);
        _fill.position = new Vector2(left + width * 0.5f, track.position.Y);
    }

    private static float Diagonal(ReadOnlySpan<Vector2> polygon)
    {
        if (polygon.IsEmpty)
            return 0f;
        FieldFrame.Box(polygon, out Vector2 min, out Vector2 max);
        return (max - min).Length();
    }
}
