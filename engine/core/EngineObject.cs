using System.Diagnostics.CodeAnalysis;

namespace Morrowick.Engine;

/// <summary>Base of everything the engine can destroy: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    private string _name = "";
    // The runtime may forget a type's name and make it again; read once, a log line about the object makes none.
    private readonly string _typeName;

    protected EngineObject() => _typeName = GetType().Name;

    public string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the engine has destroyed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>In the world's end-of-frame destroy queue.</summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>The one test for "set and not destroyed".</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    // Objects and components belong to the host they were made under; anything else goes to the running one.
    private static EngineHost HostOf(EngineObject obj) => obj switch
    {
        SceneObject o => o.Host,
        Component { IsAttached: true } c => c.Host,
        _ => EngineHost.Require(),
    };

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        HostOf(obj).World.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        HostOf(obj).World.DestroyNow(obj);
    }

    /// <summary>Builds a fresh copy of the template; creation points run after the build.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null, Vec3? position = null, Quat? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent, position, rotation);
    }

    /// <summary>Moves the object's root to the persistent scene so it survives scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Host.Scenes.MoveToPersistent(obj.Root);
    }

    /// <summary>The first component of type T in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        EngineHost.Require().Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T in the loaded scenes, appended to <paramref name="results"/>.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class =>
        EngineHost.Require().Scenes.FindAll(results, includeInactive);

    public sealed override string ToString() => $"{Name} ({_typeName})";

    /// <summary>What <see cref="ToString"/> says, into a log line without making a string.</summary>
    internal LogText AppendTo(LogText text) => text.Append(Name).Append(" (").Append(_typeName).Append(')');
}
