using System.Numerics;

namespace Sundra.Feel;

/// <summary>
/// Follows the field after a moment: a rescale scales the field about the origin and a recentring shifts it, so a
/// point p of the field as it was maps to p × scale + shift now, as <see cref="Now"/> gives them. Effects drawn on
/// the field keep to it this way.
/// </summary>
public readonly struct FieldFrame
{
    private readonly Vector2 _centre;
    private readonly float _width;

    /// <summary>The frame of the field whose outline is <paramref name="field"/>.</summary>
    public FieldFrame(ReadOnlySpan<Vector2> field)
    {
        Box(field, out Vector2 min, out Vector2 max);
        _centre = (min + max) * 0.5f;
        _width = max.X - min.X;
    }

    /// <summary>The corners of a polygon's axis-aligned box; infinities for an empty one.</summary>
    public static void Box(ReadOnlySpan<Vector2> polygon, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (Vector2 p in polygon)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    /// <summary>The centre of the field's box at the moment.</summary>
    public Vector2 Centre => _centre;

    /// <summary>Where the live field is now, relative to this frame; the identity when either is unknown (as for a default frame).</summary>
    public void Now(out float scale, out Vector2 shift)
    {
        scale = 1f;
        shift = Vector2.Zero;
        if (PolygonMesh.Instance is not { } field || !(_width > 0f))
            return;
        Bounds box = field.GetBounds();
        float width = box.Size.X;
        if (!(width > 0f) || !float.IsFinite(width))
            return;
        scale = width / _width;
        shift = new Vector2(box.Center.X, box.Center.Y) - _centre * scale;
    }
}
