/*
 * Removes the whole scene object, not just this component, when the InitActionComponent hook
 * chosen by actionTime calls PerformAction; a warning naming the object is logged before either
 * kind of destruction.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.Utility;

/// <summary>Destroys its scene object when its action time comes.</summary>
public sealed class DestroyOnInit : InitActionComponent
{
    public bool immediate;

    public override void PerformAction()
    {
        var target = SceneObject;
        if (immediate)
        {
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
