using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.Utility;

public static partial class Extensions
{
    public static bool ContainsIndex<T>(this IReadOnlyCollection<T> source, int i) => i >= 0 && i < source.Count;

    /// <summary>The index wrapped into [0, count); an empty sequence fails with the zero-modulus error.</summary>
    public static int WrapIndex<T>(this IReadOnlyCollection<T> source, int i) => i.ModuloNonNegative(source.Count);

    public static int GetNextIndexCircular<T>(this List<T> list, int currentIndex) => list.WrapIndex(currentIndex + 1);

    /// <summary>The index after the item's; an item not in the list counts as index -1, giving 0.</summary>
    public static int GetNextIndexCircular<T>(this List<T> list, T currentItem) => list.WrapIndex(list.IndexOf(currentItem) + 1);

    public static T GetNextItemCircular<T>(this List<T> list, int currentIndex) => list[list.GetNextIndexCircular(currentIndex)];
    public static T GetNextItemCircular<T>(this List<T> list, T currentItem) => list[list.GetNextIndexCircular(currentItem)];

    public static int GetNextIndexCircular<T>(this IReadOnlyList<T> list, int currentIndex) => list.WrapIndex(currentIndex + 1);

    public static int GetNextIndexCircular<T>(this IReadOnlyList<T> list, T currentItem, IEqualityComparer<T>? comparer = null) =>
        list.WrapIndex(list.IndexOf(currentItem, comparer) + 1);

    public static T GetNextItemCircular<T>(this IReadOnlyList<T> list, int currentIndex) => list[list.GetNextIndexCircular(currentIndex)];

    public static T GetNextItemCircular<T>(this IReadOnlyList<T> list, T currentItem, IEqualityComparer<T>? comparer = null) =>
        list[list.GetNextIndexCircular(currentItem, comparer)];

    /// <summary>The first index whose element equals the item, or -1.</summary>
    public static int IndexOf<T>(this IEnumerable<T> source, T item, IEqualityComparer<T>? comparer = null)
    {
        comparer ??= EqualityComparer<T>.Default;
        // A list by index: its enumerator, taken through the interface, would be made on the heap.
        if (source is IReadOnlyList<T> list)
        {
            for (int k = 0; k < list.Count; k++)
                if (comparer.Equals(list[k], item)) return k;
            return -1;
        }
        int i = 0;
        foreach (var element in source)
        {
            if (comparer.Equals(element, item)) return i;
            i++;
        }
        return -1;
    }

    /// <summary>True when both hold the same elements the same number of times, in any order.</summary>
    public static bool HasSameElementsWith<T>(this IEnumerable<T> first, IEnumerable<T> second) =>
        Order(first).SequenceEqual(Order(second));

    /// <summary>Ascending by the elements' default ordering, stable. Not an extension, so it never competes with LINQ's.</summary>
    public static IEnumerable<T> Order<T>(IEnumerable<T> source) => Enumerable.Order(source);

    public static T PopLast<T>(this List<T> list)
    {
        if (list.Count == 0) throw SelectionUtilities.EmptySequence();
        T last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>Removes elements from the end until <paramref name="keepLength"/> remain.</summary>
    public static void TrimEnd<T>(this List<T> list, int keepLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keepLength);
        if (list.Count > keepLength) list.RemoveRange(keepLength, list.Count - keepLength);
    }

    /// <summary>Not an extension, so it never competes with LINQ's.</summary>
    public static IEnumerable<T> Repeat<T>(T item, int count) => Enumerable.Repeat(item, count);

    public static IEnumerable<T> WhereNotNull<T>(this IEnumerable<T?> source) where T : class
    {
        foreach (var element in source)
            if (element is not null) yield return element;
    }

    public static string JoinToString<T>(this IEnumerable<T> source, string separator) => string.Join(separator, source);

    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> pair, out TKey key, out TValue value)
    {
        key = pair.Key;
        value = pair.Value;
    }

    /// <summary>A uniformly random index in [0, count); 0 for an empty list.</summary>
    public static int GetRandomIndex<T>(this IReadOnlyCollection<T> list) => UniformRandom.Range(0, list.Count);

    /// <summary>The element at a random index; an empty list fails with an index error.</summary>
    public static T GetRandomItem<T>(this IReadOnlyList<T> list)
    {
        int i = list.GetRandomIndex();
        if (i >= list.Count) throw new ArgumentOutOfRangeException(nameof(list), "The list is empty; there is no item to pick.");
        return list[i];
    }
}
