namespace Morrowick.Engine;

/// <summary>
/// Searches and removals on lists of listeners and frame items that allocate nothing: a list's own
/// <c>IndexOf</c>/<c>Remove</c> make the element type's equality comparer on first use, which is often in play.
/// Elements compare with <see cref="object.Equals(object?, object?)"/>, as the list's own search would.
/// </summary>
public static class ListRemoval
{
    public static int IndexOfItem<T>(List<T> list, T item) where T : class?
    {
        for (int i = 0; i < list.Count; i++)
            if (Equals(list[i], item)) return i;
        return -1;
    }

    /// <summary>Removes the first equal element; false when there is none.</summary>
    public static bool RemoveFirst<T>(List<T> list, T item) where T : class?
    {
        int i = IndexOfItem(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
