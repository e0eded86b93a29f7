namespace Sundra.Engine.Core;

/// <summary>
/// Marks a string field whose value names an operation (see <see cref="OperationAttribute"/>): of the component
/// the field <paramref name="targetField"/> refers to, or of the component itself when none is given.
/// A scene that sets it must name an operation that component declares.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class OperationOfAttribute(string? targetField = null) : Attribute
{
    public string? TargetField { get; } = targetField;
}
