namespace Sundra.Engine.Core;

/// <summary>
/// Marks a public <c>void Name()</c> method of a component as an operation callable by name: screen buttons,
/// delayed calls, and any scene value that names one. Declared this way, a scene's names are checked at load.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class OperationAttribute : Attribute
{
}
