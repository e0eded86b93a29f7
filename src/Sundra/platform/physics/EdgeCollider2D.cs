using System.Numerics;

namespace Sundra.Platform;

/// <summary>
/// A chain of segments through points in the object's local space. A closed outline repeats its
/// first point at the end. Degenerate lists never throw: the collider keeps what it can.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [];

    public float bounciness;
    public float friction = 0.4f;

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Bumped on every change of the points.</summary>
    public int Version { get; private set; }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _points = points.ToArray();
        Version++;
    }

    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        var copy = new Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++)
            copy[i] = points[i];
        _points = copy;
        Version++;
    }
}
