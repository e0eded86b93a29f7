namespace Sundra.Engine.Core;

/// <summary>The type of a scene field; an array type also knows its element type and how to make an array of it.</summary>
public sealed class SceneFieldType
{
    private readonly Func<int, Array>? _newArray;

    public SceneFieldType(Type type)
        : this(type, null, null)
    {
    }

    private SceneFieldType(Type type, SceneFieldType? element, Func<int, Array>? newArray)
    {
        Type = type;
        Element = element;
        _newArray = newArray;
    }

    public Type Type { get; }

    /// <summary>The element type of a one-dimensional array; null for every other type.</summary>
    public SceneFieldType? Element { get; }

    public static SceneFieldType ArrayOf<T>(SceneFieldType element) => new(typeof(T[]), element, static n => new T[n]);

    internal Array NewArray(int length) =>
        (_newArray ?? throw new InvalidOperationException($"{Type.Name} is not an array type"))(length);
}
