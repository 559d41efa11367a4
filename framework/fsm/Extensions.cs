using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>List helpers over states. States compare by reference, so two distinct state objects are never equal.</summary>
public static class Extensions
{
    public static bool Contains(this IReadOnlyList<IState> source, IState? item) => IndexOf(source, item) >= 0;

    public static int IndexOf(this IReadOnlyList<IState> source, IState? item)
    {
        for (int i = 0; i < source.Count; i++)
            if (ReferenceEquals(source[i], item)) return i;
        return -1;
    }

    /// <summary>The index after the item's, wrapping around; an item not in the list counts as index −1, giving 0.</summary>
    public static int GetNextIndexCircular(this IReadOnlyList<IState> source, IState? currentItem) =>
        ModuloNonNegative(IndexOf(source, currentItem) + 1, source.Count);

    public static IState GetNextItemCircular(this IReadOnlyList<IState> source, IState? currentItem) =>
        source[GetNextIndexCircular(source, currentItem)];

    private static int ModuloNonNegative(int num, int mod)
    {
        if (mod == 0)
            throw OrbelinCommonException.FromArgumentOutOfRange(nameof(mod), 0, "Right-hand side operand a modulo operation cannot be 0.");
        return (Math.Abs(mod) + num % mod) % mod;
    }
}
