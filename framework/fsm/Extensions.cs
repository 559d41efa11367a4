using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>List helpers over states. States compare by reference, so two distinct state objects are never equal.</summary>
public static class Extensions
{
    public static bool Contains(this IReadOnlyList<IState> source, IState? item) => IndexOf(source, item) >= 0;

    public static int IndexOf(this IReadOnlyList<IState> source, IState? item) =>
        Utility.Extensions.IndexOf(source, item!, ReferenceEqualityComparer<IState>.Default);

    public static int GetNextIndexCircular(this IReadOnlyList<IState> source, IState? currentItem) =>
        Utility.Extensions.GetNextIndexCircular(source, currentItem!, ReferenceEqualityComparer<IState>.Default);

    public static IState GetNextItemCircular(this IReadOnlyList<IState> source, IState? currentItem) =>
        Utility.Extensions.GetNextItemCircular(source, currentItem!, ReferenceEqualityComparer<IState>.Default);
}
