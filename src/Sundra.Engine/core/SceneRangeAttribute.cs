namespace Sundra.Engine.Core;

/// <summary>
/// The numbers a scene may set this field to (each number of a vector or an array); fields without one
/// take <see cref="SceneRange.Default"/>, and whole numbers the range of their type.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SceneRangeAttribute(double min, double max) : Attribute
{
    public SceneRange Range { get; } = new(min, max);
}
