namespace Morrowick.Engine;

/// <summary>Physics of the running host: gravity and scene queries.</summary>
public static class Physics
{
    /// <summary>Every layer, the ignore-raycast layer included.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer except <see cref="SceneObject.IgnoreRaycastLayer"/>; the default of ray queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << SceneObject.IgnoreRaycastLayer);

    public static readonly Vec3 DefaultGravity = PhysicsWorld.DefaultGravity;

    public static PhysicsWorld World => EngineHost.Require().GetSystem<PhysicsWorld>();

    public static Vec3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Layer mask of the given layers.</summary>
    public static int LayerMask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers)
            mask |= l is >= 0 and <= 31 ? 1 << l : throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers are 0 to 31.");
        return mask;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.Raycast(ray, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider the ray hits, one hit each, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    /// <summary>As <see cref="RaycastAll(Ray, float, int, bool)"/> into a reused list (cleared first); returns the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.RaycastAll(ray, results, maxDistance, layerMask, hitTriggers);

    public static Collider[] OverlapSphere(Vec3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    public static int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true) =>
        World.OverlapSphere(center, radius, results, layerMask, hitTriggers);
}
