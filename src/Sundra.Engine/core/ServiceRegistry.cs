namespace Sundra.Engine.Core;

/// <summary>One instance per service type, owned by the engine so a new engine starts with none.</summary>
public sealed class ServiceRegistry
{
    // Each service type has its own slot, numbered once for the process: some services are asked for every frame,
    // and a lookup by type in a dictionary cost more than the work they were asked for.
    private static int _slotCount;
    private object?[] _services = new object?[16];

    public void Set<T>(T service) where T : class => SlotFor(Slot<T>.Index) = service;

    public T? Get<T>() where T : class
    {
        int slot = Slot<T>.Index;
        return slot < _services.Length ? (T?)_services[slot] : null;
    }

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Get<T>() is { } found)
            return found;
        T made = create();
        Set(made);
        return made;
    }

    private ref object? SlotFor(int slot)
    {
        if (slot >= _services.Length)
            Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        return ref _services[slot];
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
