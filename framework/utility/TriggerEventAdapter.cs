/*
 * Passes each of three trigger callbacks, with the other collider, to its own list of actions,
 * which run in list order; a null list means nothing is called.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.Utility;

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
        // Count is read again on each pass, so an action appended by a callback runs for the same
        // contact.
        for (int i = 0; i < callbacks.Count; i++) callbacks[i](other);
    }
}
