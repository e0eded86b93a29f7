using System.Numerics;

namespace Sundra.Field;

/// <summary>
/// The field of every level so far, the initial field's box that rescales measure against, and the background
/// mesh: the field as the current level began, so every piece cut away this level still shows.
/// </summary>
public sealed class HoldGameFieldBG : Component
{
    private static HoldGameFieldBG? _instance;

    static HoldGameFieldBG() => ClassState.OnReset(() => _instance = null);

    public static HoldGameFieldBG? Instance => _instance is { IsAlive: true } ? _instance : null;

    public readonly PassedFieldsRecord fieldsPassedList = new();

    /// <summary>Box of the initial field mesh; set once at the start.</summary>
    public Bounds boundInit;

    public MeshFilter? filter;

    protected override void OnCreated()
    {
        filter = GetComponent<MeshFilter>();
        if (Instance is not null && Instance != this)
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>The mesh is only drawn: an engine nobody draws builds none.</summary>
    public void UpdateMesh(ReadOnlySpan<Vector2> vertices2D)
    {
        if (filter is not null && Engine.IsDrawn)
            PolygonMeshBuilder.BuildInto(filter, vertices2D);
    }

    public void SetFieldPassedElement(int levelKey, ReadOnlySpan<Vector2> verticesList) => fieldsPassedList.Set(levelKey, verticesList);

    /// <summary>The entry at a position in storing order, as a copy; key 0 and no list when out of range.</summary>
    public KeyValuePair<int, List<Vector2>?> GetPassedMeshByIndex(int index)
    {
        if (!fieldsPassedList.TryGetAt(index, out int key, out ReadOnlySpan<Vector2> vertices))
            return new KeyValuePair<int, List<Vector2>?>(0, null);
        var copy = new List<Vector2>(vertices.Length);
        copy.AddRange(vertices);
        return new KeyValuePair<int, List<Vector2>?>(key, copy);
    }

    public int GetKeyFieldPassedListByIndex(int index) =>
        fieldsPassedList.TryGetAt(index, out int key, out _) ? key : 0;

    public List<Vector2>? GetValueFieldPassedListByIndex(int index) => GetPassedMeshByIndex(index).Value;

    public Bounds GetBounds() => filter?.mesh?.Bounds ?? default;

    public void ClearMesh() => filter?.mesh?.Clear();
}
