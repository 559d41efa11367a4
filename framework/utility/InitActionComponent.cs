/*
 * Runs a subclass's PerformAction from one of three engine callbacks, each of which compares
 * actionTime with its own value, so one setting picks the moment.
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
    public ComponentInitEventType actionTime = ComponentInitEventType.AtFirstFrame;

    public abstract void PerformAction();

    protected override void OnCreate()
    {
        if (actionTime == ComponentInitEventType.AtCreation) PerformAction();
    }

    /// <summary>
    /// With AtEnable the action repeats at each call of this method, since no flag records an
    /// earlier run.
    /// </summary>
    protected override void OnEnable()
    {
        if (actionTime == ComponentInitEventType.AtEnable) PerformAction();
    }

    protected override void OnStart()
    {
        if (actionTime == ComponentInitEventType.AtFirstFrame) PerformAction();
    }
}
