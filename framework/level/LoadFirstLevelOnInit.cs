using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.LevelManagement;

/// <summary>Starts the first level of a run; the scene that holds it is where play begins.</summary>
public sealed class LoadFirstLevelOnInit : InitActionComponent
{
    public LoadFirstLevelOnInit() => actionTime = ComponentInitEventType.AtFirstFrame;

    /// <summary>A database index to start at instead of where the stored progress points; -1 follows the progress.</summary>
    public int startLevelIndex = -1;

    public override void PerformAction()
    {
        var loader = LevelServiceLocator.Instance.ActiveLoader
            ?? throw new OrbelinCommonException("LoadFirstLevelOnInit: No level loader is registered on the LevelServiceLocator!");
        if (startLevelIndex >= 0) loader.LoadFirstLevelAt(startLevelIndex);
        else loader.LoadFirstLevel();
    }
}
