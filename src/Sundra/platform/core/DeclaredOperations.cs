using System.Collections.Concurrent;
using System.Reflection;

namespace Sundra.Platform;

/// <summary>The operations each component type declares with <see cref="OperationAttribute"/>, by name.</summary>
public static class DeclaredOperations
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, MethodInfo>> ByType = new();

    /// <summary>The type's declared operations, inherited ones included.</summary>
    /// <exception cref="InvalidOperationException">A marked method is not a public <c>void Name()</c> instance method.</exception>
    public static IReadOnlyDictionary<string, MethodInfo> Of(Type type) => ByType.GetOrAdd(type, Find);

    private static IReadOnlyDictionary<string, MethodInfo> Find(Type type)
    {
        var found = new SortedDictionary<string, MethodInfo>(StringComparer.Ordinal);
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(All | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<OperationAttribute>() is null)
                    continue;
                if (!m.IsPublic || m.IsStatic || m.ReturnType != typeof(void) || m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                    throw new InvalidOperationException($"{t.Name}.{m.Name} is marked [Operation] but is not a public void {m.Name}() instance method");
                found.TryAdd(m.Name, m);
            }
        }
        return found;
    }
}
