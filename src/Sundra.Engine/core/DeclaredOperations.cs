namespace Sundra.Engine.Core;

/// <summary>The operations each component type declares with <see cref="OperationAttribute"/>, by name.</summary>
public static class DeclaredOperations
{
    /// <summary>The type's declared operations, inherited ones included.</summary>
    /// <exception cref="InvalidOperationException">A marked method is not a public <c>void Name()</c> instance method.</exception>
    public static IReadOnlyDictionary<string, Action<Component>> Of(Type type) => ComponentType.Of(type).Operations;
}
