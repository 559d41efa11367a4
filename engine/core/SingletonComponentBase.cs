namespace Morrowick.Engine;

/// <summary>
/// The shared part of the singleton component bases: one instance per type, found in the loaded scenes or
/// created on first access, a duplicate destroyed at its creation, none once the application is quitting.
/// </summary>
public abstract class SingletonComponentBase<T> : Component where T : SingletonComponentBase<T>, new()
{
    private static T? _instance;

    public static bool HasInstance => IsAlive(_instance);

    /// <summary>Kept across scene loads (moved to the persistent scene) rather than owned by the active scene.</summary>
    private protected abstract bool Persistent { get; }

    private protected static T? GetOrCreate(bool persistent)
    {
        if (Application.IsQuitting || EngineHost.Current is null) return null;
        if (IsAlive(_instance)) return _instance;
        var found = FindFirst<T>(includeInactive: true);
        if (found is not null && found.Created) { _instance = found; return found; }
        var obj = new SceneObject(typeof(T).Name);
        if (persistent) DontDestroyOnLoad(obj);
        obj.AddComponentImmediate<T>(); // usable at once, even from inside a scene build
        return _instance; // set by its creation point
    }

    internal override bool BeforeCreate()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return false;
        }
        _instance = (T)this;
        if (Persistent) DontDestroyOnLoad(SceneObject.Root);
        return true;
    }
}
