using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.LevelManagement;

/// <summary>
/// Where everything finds the one active level loader, level database and progression manager
/// without knowing their concrete types. Each slot is filled once, by the module itself, during
/// the bootstrap; there is no unregistering.
/// </summary>
public sealed class LevelServiceLocator : SingletonModule<LevelServiceLocator>
{
    public ILevelLoader? ActiveLoader { get; private set; }
    public ILevelDatabase? ActiveDatabase { get; private set; }
    public ProgressionManager? ActiveProgressionManager { get; private set; }

    public void RegisterActiveLoader(ILevelLoader levelLoader)
    {
        ArgumentNullException.ThrowIfNull(levelLoader);
        if (ReferenceEquals(ActiveLoader, levelLoader))
        {
            DebugLogger.Warning("LevelServiceLocator: The same level loader is trying to register itself again. Ignoring.");
            return;
        }
        if (ActiveLoader is not null)
            throw new OrbelinCommonException("LevelServiceLocator: Multiple level loaders detected! Check the module registry and make sure there is only one level loader registered.");
        DebugLogger.Info("LevelServiceLocator: Registering level loader (" + levelLoader.GetType().GetFormattedName() + ")");
        ActiveLoader = levelLoader;
    }

    public void RegisterActiveDatabase(ILevelDatabase levelDatabase)
    {
        ArgumentNullException.ThrowIfNull(levelDatabase);
        if (ReferenceEquals(ActiveDatabase, levelDatabase))
        {
            DebugLogger.Warning("LevelServiceLocator: The same level database is trying to register itself again. Ignoring.");
            return;
        }
        if (ActiveDatabase is not null)
            throw new OrbelinCommonException("LevelServiceLocator: Multiple level databases detected! Check the module registry and make sure there is only one level database registered.");
        DebugLogger.Info("LevelServiceLocator: Registering level database (" + levelDatabase.GetType().GetFormattedName() + ")");
        ActiveDatabase = levelDatabase;
    }

    public void RegisterActiveProgressionManager(ProgressionManager progressionManager)
    {
        ArgumentNullException.ThrowIfNull(progressionManager);
        // Engine identity: a destroyed manager counts as absent.
        bool hasLive = EngineObject.IsAlive(ActiveProgressionManager);
        if (hasLive && ReferenceEquals(ActiveProgressionManager, progressionManager))
        {
            DebugLogger.Warning("LevelServiceLocator: The same progression manager is trying to register itself again. Ignoring.");
            return;
        }
        if (hasLive)
            throw new OrbelinCommonException("LevelServiceLocator: Multiple progression managers detected! Check the module registry and make sure there is only one progression manager registered.");
        DebugLogger.Info("LevelServiceLocator: Registering progression manager (" + progressionManager.GetType().GetFormattedName() + ")");
        ActiveProgressionManager = progressionManager;
    }
}
