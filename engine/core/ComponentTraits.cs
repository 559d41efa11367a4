/*
 * Reflects over a component type on first request and caches the answers, so later lookups for
 * that type skip reflection.
 */
namespace Morrowick.Engine;

/// <summary>Which lifecycle points a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    // Read on every component construction; lock-free once a type is known.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentTraits> Cache = new();
    /// <summary>
    /// Shared by all callers asking about the same type, so treat as read-only once built;
    /// ContactNotKept comes from an attribute, not an override.
    /// </summary>
    public bool Update, LateUpdate, FixedStep, ContactBegin, ContactNotKept;

    /// <summary>
    /// Racing first calls may both run the factory, but only one result is stored and returned.
    /// </summary>
    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTraits
    {
        Update = Overrides(t, nameof(Component.OnUpdate)),
        LateUpdate = Overrides(t, nameof(Component.OnLateUpdate)),
        FixedStep = Overrides(t, nameof(Component.OnFixedStep)),
        ContactBegin = Overrides(t, nameof(Component.OnContactBegin), typeof(Contact)),
        ContactNotKept = t.IsDefined(typeof(ContactNotKeptAttribute), inherit: true),
    });

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        // The lookup yields the most derived version, so an override inherited from an
        // intermediate base class counts too.
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, parameters);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
