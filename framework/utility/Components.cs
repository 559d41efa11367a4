/*
 * Provides components that tie small actions to engine callbacks. InitActionComponent maps three
 * lifecycle hooks to one abstract action, and each hook runs it only if actionTime names that
 * hook; DestroyOnInit uses this to remove its object. TriggerEventAdapter is independent of them
 * and passes trigger contacts on to lists of callbacks.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.Utility;

public enum ComponentInitEventType
{
    AtCreation = 0,
    AtEnable = 1,
    AtFirstFrame = 2,
}

/// <summary>Performs its action at the configured lifecycle point.</summary>
public abstract class InitActionComponent : Component
{
    /// <summary>
    /// Read inside each hook, so a change made after the chosen hook has run comes too late for
    /// that call.
    /// </summary>
    public ComponentInitEventType actionTime = ComponentInitEventType.AtFirstFrame;

    public abstract void PerformAction();

    /// <summary>
    /// A subclass that overrides one of these hooks must call the base method, or the action is
    /// lost for that time.
    /// </summary>
    protected override void OnCreate()
    {
        if (actionTime == ComponentInitEventType.AtCreation) PerformAction();
    }

    protected override void OnEnable()
    {
        // Nothing here remembers an earlier run: the action is performed on every OnEnable call.
        if (actionTime == ComponentInitEventType.AtEnable) PerformAction();
    }

    protected override void OnStart()
    {
        if (actionTime == ComponentInitEventType.AtFirstFrame) PerformAction();
    }
}

/// <summary>Destroys its scene object when its action time comes.</summary>
public sealed class DestroyOnInit : InitActionComponent
{
    public bool immediate;

    public override void PerformAction()
    {
        var target = SceneObject;
        if (immediate)
        {
            // Logged first, while the object whose name it reads still exists.
            DebugLogger.Warning("DestroyOnInit: calling DestroyImmediate on " + target.Name + " gameObject.");
            DestroyImmediate(target);
        }
        else
        {
            DebugLogger.Warning("DestroyOnInit: calling Destroy on " + target.Name + " gameObject.");
            Destroy(target);
        }
    }
}

/// <summary>Forwards trigger contacts of its object to callbacks wired by the scene.</summary>
public sealed class TriggerEventAdapter : Component
{
    public List<Action<Collider>>? onTriggerEnter;
    public List<Action<Collider>>? onTriggerStay;
    public List<Action<Collider>>? onTriggerExit;

    protected override void OnTriggerEnter(Collider other) => Invoke(onTriggerEnter, other);
    protected override void OnTriggerStay(Collider other) => Invoke(onTriggerStay, other);
    protected override void OnTriggerExit(Collider other) => Invoke(onTriggerExit, other);

    private static void Invoke(List<Action<Collider>>? callbacks, Collider other)
    {
        if (callbacks is null) return;
        // Count is read again on each pass, so a callback added during the loop is still called.
        // An exception from one callback keeps the later ones from running.
        for (int i = 0; i < callbacks.Count; i++) callbacks[i](other);
    }
}
