namespace Sundra.Engine.Core;

/// <summary>
/// Finding an object in a list by reference. The list's own search asks the default equality comparer about
/// every item, a virtual call each; none of the engine's objects define an equality of their own.
/// </summary>
internal static class SameItems
{
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item))
                return i;
        return -1;
    }

    public static bool ContainsSame<T>(this List<T> list, T item) where T : class => list.IndexOfSame(item) >= 0;

    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfSame(item);
        if (i < 0)
            return false;
        list.RemoveAt(i);
        return true;
    }
}
