namespace Sundra.Engine.Core;

/// <summary>
/// A component of one kind on an object, for code that asks every frame: looked up again only when another object
/// is asked about or the object gained a component. Components are only ever added, and destroyed all at once with
/// their object, so a found component that is not destroyed is still the first of its kind.
/// </summary>
public struct ComponentLookup<T> where T : Component
{
    private GameObject? _owner;
    private int _count;
    private T? _found;

    public T? Of(GameObject? owner)
    {
        if (owner is null)
            return null;
        int count = owner.ComponentCount;
        if (!ReferenceEquals(owner, _owner) || count != _count || _found is { IsDestroyed: true })
        {
            _owner = owner;
            _count = count;
            _found = owner.GetComponent<T>();
        }
        return _found;
    }
}
