using Morrowick.Orbelin.Common.Utility;
using ListUtils = Morrowick.Orbelin.Common.Utility.Extensions;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>List helpers over states. States compare by reference, so two distinct state objects are never equal.</summary>
public static class Extensions
{
    public static bool Contains(this IReadOnlyList<IState> source, IState? item) => IndexOf(source, item) >= 0;

    public static int IndexOf(this IReadOnlyList<IState> source, IState? item) =>
        ListUtils.IndexOf(source, item!, ReferenceEqualityComparer<IState>.Default);

    /// <summary>The index after the item's, wrapping around; an item not in the list counts as index −1, giving 0.</summary>
    public static int GetNextIndexCircular(this IReadOnlyList<IState> source, IState? currentItem) =>
        ListUtils.GetNextIndexCircular(source, currentItem!, ReferenceEqualityComparer<IState>.Default);

    public static IState GetNextItemCircular(this IReadOnlyList<IState> source, IState? currentItem) =>
        ListUtils.GetNextItemCircular(source, currentItem!, ReferenceEqualityComparer<IState>.Default);
}
