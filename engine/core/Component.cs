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

    /// <summary>The host of the object this component is attached to.</summary>
    public EngineHost Host => SceneObject.Host;

    internal bool IsAttached => _sceneObject is not null;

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
            (_sceneObject?.Host ?? EngineHost.Require()).World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    // ---- lifecycle points ----
    // Frame order: fixed steps (OnFixedStep, then physics with its trigger and contact points), first-frame
    // points, every-frame points, routines, tweens, animators, late points, rendering, end-of-frame destroys.
    // Within one phase, components are called in the order they were last enabled.

    /// <summary>Once, when the component is added to an active object, or when its object first becomes
    /// active. While a scene or template is being built it waits until the build ends, then runs in creation
    /// order before any enable point of that build. Runs even if the component itself is disabled.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Right after creation, and each time the component is enabled or its object becomes active
    /// again, once it has been created. Only for components that are enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>When an enabled component is disabled, its object deactivated, or before destruction;
    /// only after a matching enable point.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, at the start of the update phase of the frame after creation, before the first
    /// every-frame point. Waits while the component is disabled.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame in the update phase, after the fixed steps and the first-frame points and before
    /// routines resume. Enabled, started components on active objects only.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Every frame after routines, tweens, animators and particles, before rendering. Enabled,
    /// started components on active objects only.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Each fixed step (none, one or several per frame; none at time scale 0), before the physics
    /// step. Enabled, started components on active objects only.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>After the physics step in which a trigger first overlaps <paramref name="other"/>. Delivered
    /// to every component of the body's (or collider's) object, enabled or not, while that object is active.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After each later physics step in which the overlap lasts; delivered as for enter.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>After the physics step in which the overlap ended (also when the other collider went away);
    /// delivered as for enter.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>After the physics step in which two solid colliders, one of them on a rigid body, first
    /// touch; delivered as for trigger enter.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Once, when the component or its object is destroyed (at the end of the frame, or at once
    /// for DestroyImmediate and unloads), after its disable point; children before parents. Only for
    /// components that were created.</summary>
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
        return Host.Routines.Start(routine, this);
    }

    /// <summary>
    /// Makes a routine hosted on this component without starting it, for one its owner knows will run:
    /// made while the level loads, <see cref="StartRoutine(Routine)"/> later makes nothing. Until then it
    /// is neither running nor done, and stopping routines leaves it waiting.
    /// </summary>
    public Routine MakeRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive(this)) throw new InvalidOperationException($"Routine '{routine.GetType().Name}' cannot be made on a destroyed {GetType().Name}.");
        return Host.Routines.Make(routine, this);
    }

    /// <summary>Starts a routine made by <see cref="MakeRoutine"/> on this component; its first step runs at once.</summary>
    public Routine StartRoutine(Routine made)
    {
        ArgumentNullException.ThrowIfNull(made);
        if (made.Host != this) throw new ArgumentException($"Routine '{made.Name}' was made on another component than {GetType().Name} of '{_sceneObject?.Name}'.", nameof(made));
        if (made.HasStarted) throw new InvalidOperationException($"Routine '{made.Name}' has started before; a made routine runs once.");
        if (!IsAlive(this) || _sceneObject is null || !_sceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine '{made.Name}' cannot start on {GetType().Name} of '{_sceneObject?.Name}': the object is inactive or destroyed.");
        made.Runner.Start(made);
        return made;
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

    /// <summary>Forgets the made routines that never started, once this component is destroyed.</summary>
    internal void DropMadeRoutines()
    {
        if (Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--)
            if (!Routines[i].HasStarted) Routines[i].Runner.Drop(Routines[i]);
        Routines.Clear();
    }

    internal void DetachForDestroy() => _sceneObject?.ComponentList.Remove(this);
}
