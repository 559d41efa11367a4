/*
 * Maps components, scene objects or raycast hits lazily to components of type T, and builds the
 * first-component lookups on that by taking the first non-null result. The closest and farthest
 * selections instead hand a squared distance and one of two shared comparers to
 * SelectionUtilities.SelectFittest, which walks the source once and throws when it is empty.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

/// <summary>Component queries and distance selection over scene objects.</summary>
public static class SceneQuery
{
    /// <summary>
    /// Strict comparison decides ties: with squared distances 4 and 4 the leader does not stay
    /// ahead, so the later element replaces it.
    /// </summary>
    private static readonly SelectionUtilities.CriteriaComparer<float> Closer = static (leader, contender) => leader < contender;
    private static readonly SelectionUtilities.CriteriaComparer<float> Farther = static (leader, contender) => leader > contender;

    /// <summary>
    /// Runs only while enumerated, and a second enumeration queries the components again. Each
    /// input gives one output, nulls included, so positions match the source.
    /// </summary>
    public static IEnumerable<T?> SelectComponent<T>(IEnumerable<Component?> source) where T : class
    {
        foreach (var c in source) yield return c.MaybeGetComponent<T>();
    }

    public static IEnumerable<T?> SelectComponent<T>(IEnumerable<SceneObject?> source) where T : class
    {
        foreach (var o in source) yield return o.MaybeGetComponent<T>();
    }

    /// <summary>For a hit, the component on the scene object the hit reports.</summary>
    public static IEnumerable<T?> SelectComponent<T>(IEnumerable<RaycastHit> source) where T : class
    {
        // A hit without a collider gives null before its scene object is asked for.
        foreach (var hit in source) yield return hit.Collider is null ? null : hit.SceneObject.MaybeGetComponent<T>();
    }

    /// <summary>
    /// Throws InvalidOperationException when no element yields a component, not only when the
    /// source is empty.
    /// </summary>
    public static T FirstComponent<T>(IEnumerable<Component?> source) where T : class => FirstSet(SelectComponent<T>(source));
    public static T FirstComponent<T>(IEnumerable<SceneObject?> source) where T : class => FirstSet(SelectComponent<T>(source));
    public static T FirstComponent<T>(IEnumerable<RaycastHit> source) where T : class => FirstSet(SelectComponent<T>(source));

    public static T? FirstComponentOrDefault<T>(IEnumerable<Component?> source) where T : class => FirstSetOrDefault(SelectComponent<T>(source));
    public static T? FirstComponentOrDefault<T>(IEnumerable<SceneObject?> source) where T : class => FirstSetOrDefault(SelectComponent<T>(source));
    public static T? FirstComponentOrDefault<T>(IEnumerable<RaycastHit> source) where T : class => FirstSetOrDefault(SelectComponent<T>(source));

    private static T FirstSet<T>(IEnumerable<T?> components) where T : class =>
        FirstSetOrDefault(components) ?? throw SelectionUtilities.EmptySequence();

    private static T? FirstSetOrDefault<T>(IEnumerable<T?> components) where T : class
    {
        // Returning here ends the lazy query, so elements after the first match are not looked up.
        foreach (var c in components) if (c is not null) return c;
        return null;
    }

    /// <summary>The point nearest to the reference; of equally near ones the last wins.</summary>
    public static Vec3 SelectClosest(IEnumerable<Vec3> source, Vec3 reference) =>
        SelectionUtilities.SelectFittest(source, p => (p - reference).SqrMagnitude, Closer);

    /// <summary>
    /// Squared lengths keep the order of distances (3 and 4 compare as 9 and 16) without a square
    /// root. Of equally far points the last wins.
    /// </summary>
    public static Vec3 SelectFarthest(IEnumerable<Vec3> source, Vec3 reference) =>
        SelectionUtilities.SelectFittest(source, p => (p - reference).SqrMagnitude, Farther);

    /// <summary>The object whose world position is nearest to the reference; of equally near ones the last wins.</summary>
    public static SceneObject SelectClosest(IEnumerable<SceneObject> source, Vec3 reference) =>
        SelectionUtilities.SelectFittest(source, o => (o.Position - reference).SqrMagnitude, Closer);

    public static SceneObject SelectFarthest(IEnumerable<SceneObject> source, Vec3 reference) =>
        SelectionUtilities.SelectFittest(source, o => (o.Position - reference).SqrMagnitude, Farther);
}
