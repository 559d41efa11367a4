namespace Morrowick.Engine;

/// <summary>Argument checks shared by the physics types; each message names the object or the query.</summary>
internal static class PhysicsChecks
{
    public static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static void Finite(Vec3 v, string what, EngineObject owner)
    {
        if (!IsFinite(v))
            throw new ArgumentException($"{owner.GetType().Name} '{owner.Name}': {what} must be finite, got {v}.", what);
    }

    public static void Finite(float f, string what, EngineObject owner)
    {
        if (!float.IsFinite(f))
            throw new ArgumentException($"{owner.GetType().Name} '{owner.Name}': {what} must be finite, got {f}.", what);
    }

    /// <summary>For world settings and query arguments, which have no owner to name.</summary>
    public static void Finite(Vec3 v, string what)
    {
        if (!IsFinite(v)) throw new ArgumentException($"Physics: {what} must be finite, got {v}.", what);
    }
}
