namespace Sundra.Engine.Core;

internal static class StableSort
{
    /// <summary>
    /// Sorts by a key, keeping equal keys in their order. Insertion sort: allocation-free, and quick on
    /// the nearly sorted lists it gets frame after frame.
    /// </summary>
    public static void ByKey<T>(List<T> items, Func<T, int> key)
    {
        for (int i = 1; i < items.Count; i++)
        {
            T item = items[i];
            int k = key(item);
            int j = i - 1;
            // An item already in place is not written back: a store into a list of a base class is checked.
            if (key(items[j]) <= k)
                continue;
            do
            {
                items[j + 1] = items[j];
                j--;
            }
            while (j >= 0 && key(items[j]) > k);
            items[j + 1] = item;
        }
    }
}
