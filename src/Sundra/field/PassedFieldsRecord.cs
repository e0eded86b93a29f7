using System.Numerics;

namespace Sundra.Field;

/// <summary>
/// Field polygons by level key, in the order the keys were first stored. Every list is the record's own
/// copy: neither the caller's list nor later changes to the live field reach it.
/// </summary>
public sealed class PassedFieldsRecord
{
    private readonly Dictionary<int, int> _positionByKey = new();
    private readonly List<int> _keys = new();
    private readonly List<Vector2[]> _fields = new();

    public int Count => _keys.Count;

    public bool ContainsKey(int levelKey) => _positionByKey.ContainsKey(levelKey);

    /// <summary>Stores a copy; an existing key keeps its place and gets the new polygon.</summary>
    public void Set(int levelKey, ReadOnlySpan<Vector2> vertices)
    {
        Vector2[] copy = vertices.ToArray();
        if (_positionByKey.TryGetValue(levelKey, out int position))
        {
            _fields[position] = copy;
            return;
        }
        _positionByKey.Add(levelKey, _keys.Count);
        _keys.Add(levelKey);
        _fields.Add(copy);
    }

    public bool TryGetAt(int position, out int levelKey, out ReadOnlySpan<Vector2> vertices)
    {
        if ((uint)position >= (uint)_keys.Count)
        {
            levelKey = 0;
            vertices = default;
            return false;
        }
        levelKey = _keys[position];
        vertices = _fields[position];
        return true;
    }
}
