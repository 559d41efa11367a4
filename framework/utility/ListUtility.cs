namespace Morrowick.Orbelin.Common.Utility;

public static class ListUtility
{
    /// <summary>The last element, or the type's default when empty.</summary>
    public static T? GetLast<T>(this IReadOnlyList<T> list) => list.Count == 0 ? default : list[^1];

    /// <summary>Removes the last element; an empty list fails with an index error.</summary>
    public static void RemoveLast<T>(this List<T> list) => list.RemoveAt(list.Count - 1);

    /// <summary>Shrinks to the first <paramref name="sz"/> elements or pads with copies of <paramref name="c"/>.</summary>
    public static void Resize<T>(this List<T> list, int sz, T c = default!)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sz);
        int count = list.Count;
        if (sz < count) list.RemoveRange(sz, count - sz);
        else if (sz > count)
        {
            if (sz > list.Capacity) list.Capacity = sz;
            for (int i = count; i < sz; i++) list.Add(c);
        }
    }
}
