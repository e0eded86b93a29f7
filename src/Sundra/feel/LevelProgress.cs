using Sundra.Platform;

namespace Sundra;

/// <summary>
/// The header's thin bar: how far the field has shrunk from the size it had when the level began toward the
/// size that brings the rescale. It drains again while the field grows back.
/// </summary>
public sealed class LevelProgress : Component
{
    public Panel? track;

    private Panel? _fill;
    private float _levelStart = float.NaN;
    private bool _wasScaling;
    private float _shown = -1f;

    /// <summary>The share of the way from <paramref name="levelStart"/> down to <paramref name="sizeMin"/>, 0 to 1.</summary>
    public static float Share(float size, float levelStart, float sizeMin)
    {
        float span = levelStart - sizeMin;
        if (!(span > 0f))
            return 0f;
        return Math.Clamp((levelStart - size) / span, 0f, 1f);
    }

    protected override void OnCreated() => _fill = GetComponent<Panel>();

    protected override void Update(float dt)
    {
        PolygonMesh? field = PolygonMesh.Instance;
        if (field is null || _fill is null || track is null)
            return;
        bool scaling = BoundaryControl.Instance is { isScaling: true };
        // The rescale's measure: the diagonal of the field's box.
        float size = field.GetBounds().Size.Length();
        if (float.IsNaN(_levelStart) || (_wasScaling && !scaling))
            _levelStart = size;
        _wasScaling = scaling;
        float share = Share(size, _levelStart, field.sizeMin);
        if (share == _shown)
            return;
        _shown = share;
        float width = track.size.X * share;
        float left = track.position.X - track.size.X * 0.5f;
        _fill.size = new System.Numerics.Vector2(width, track.size.Y);
        _fill.position = new System.Numerics.Vector2(left + width * 0.5f, track.position.Y);
    }
}
