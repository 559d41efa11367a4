namespace Morrowick.Engine;

/// <summary>
/// One instance per type for the whole process: found in the loaded scenes or created on first
/// access, kept in the persistent scene; a duplicate is destroyed at its creation; none once quitting.
/// </summary>
public abstract class GlobalSingletonComponent<T> : Component where T : GlobalSingletonComponent<T>, new()
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (Application.IsQuitting || EngineHost.Current is null) return null;
            if (IsAlive(_instance)) return _instance;
            var found = FindFirst<T>(includeInactive: true);
            if (found is not null && found.Created) { _instance = found; return found; }
            var obj = new SceneObject(typeof(T).Name);
            DontDestroyOnLoad(obj);
            obj.AddComponentImmediate<T>(); // usable at once, even from inside a scene build
            return _instance; // set by its creation point
        }
    }

    public static bool HasInstance => IsAlive(_instance);

    internal override bool BeforeCreate()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return false;
        }
        _instance = (T)this;
        DontDestroyOnLoad(SceneObject.Root);
        return true;
    }
}

/// <summary>One instance per type, belonging to the active scene.</summary>
public abstract class SceneSingletonComponent<T> : Component where T : SceneSingletonComponent<T>, new()
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (Application.IsQuitting || EngineHost.Current is null) return null;
            if (IsAlive(_instance)) return _instance;
            var found = FindFirst<T>(includeInactive: true);
            if (found is not null && found.Created) { _instance = found; return found; }
            new SceneObject(typeof(T).Name).AddComponentImmediate<T>();
            return _instance;
        }
    }

    public static bool HasInstance => IsAlive(_instance);

    internal override bool BeforeCreate()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return false;
        }
        _instance = (T)this;
        return true;
    }
}
