using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// A polyline through its positions (world positions unless <see cref="useWorldSpace"/> is off), with a
/// width in world units that goes from start to end along its length.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[8];
    private int _count;

    [SceneRange(0, 100)]
    public float startWidth = 0.1f;
    [SceneRange(0, 100)]
    public float endWidth = 0.1f;
    public bool useWorldSpace = true;

    public int PositionCount
    {
        get => _count;
        set
        {
            int count = Math.Max(0, value);
            if (count > _positions.Length)
                Array.Resize(ref _positions, Math.Max(count, _positions.Length * 2));
            for (int i = _count; i < count; i++)
                _positions[i] = Vector3.Zero;
            _count = count;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    protected override void OnCloned(Component source) => _positions = (Vector3[])_positions.Clone();
}
