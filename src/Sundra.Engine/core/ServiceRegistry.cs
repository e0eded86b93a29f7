namespace Sundra.Engine.Core;

/// <summary>One instance per service type, owned by the engine so a new engine starts with none.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? s))
            return (T)s;
        T made = create();
        _services[typeof(T)] = made;
        return made;
    }
}
