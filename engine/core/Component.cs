using System.Collections;

namespace Morrowick.Engine;

/// <summary>A unit of behaviour attached to a scene object, called at its lifecycle points.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    internal readonly ComponentTraits Traits;
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    // Membership flags of the world's pending-creation and first-frame lists (no searching them).
    internal bool PendingCreate;
    internal bool PendingStart;
    internal int CreatedFrame;
    internal int UpdateSlot = -1, LateSlot = -1, FixedSlot = -1;
    internal List<Routine>? Routines;

    protected Component() => Traits = ComponentTraits.Of(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal void AttachTo(SceneObject obj)
    {
        _sceneObject = obj;
        Name = obj.Name;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            EngineHost.Require().World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    // ---- lifecycle points ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs before <see cref="OnCreate"/>; returning false cancels the creation (used by singletons).</summary>
    internal virtual bool BeforeCreate() => true;

    // ---- conveniences ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- routines ----

    /// <summary>Starts a routine hosted on this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive(this) || _sceneObject is null || !_sceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine '{routine.GetType().Name}' cannot start on {GetType().Name} of '{_sceneObject?.Name}': the object is inactive or destroyed.");
        return EngineHost.Require().Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    internal void DetachForDestroy() => _sceneObject?.ComponentList.Remove(this);
}

/// <summary>Which lifecycle points a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly Dictionary<Type, ComponentTraits> Cache = new();
    public bool Update, LateUpdate, FixedStep;

    public static ComponentTraits Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var t)) return t;
            t = new ComponentTraits
            {
                Update = Overrides(type, nameof(Component.OnUpdate)),
                LateUpdate = Overrides(type, nameof(Component.OnLateUpdate)),
                FixedStep = Overrides(type, nameof(Component.OnFixedStep)),
            };
            Cache[type] = t;
            return t;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
