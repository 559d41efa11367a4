/*
 * Holds one loader, one database and one progression manager, each set through a public method
 * that funnels into the shared Register. The getters return null until registration, and callers
 * such as LoadFirstLevelOnInit and ProgressionManager turn that null into an exception with their
 * own message. The loader base and the progression manager register themselves from Init, so code
 * that needs them must run after that.
 */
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
    private ILevelLoader? _activeLoader;
    private ILevelDatabase? _activeDatabase;
    private ProgressionManager? _activeProgressionManager;

    public ILevelLoader? ActiveLoader => _activeLoader;
    public ILevelDatabase? ActiveDatabase => _activeDatabase;
    public ProgressionManager? ActiveProgressionManager => _activeProgressionManager;

    public void RegisterActiveLoader(ILevelLoader levelLoader) =>
        Register(ref _activeLoader, levelLoader, _activeLoader is not null, "level loader", "level loaders");

    public void RegisterActiveDatabase(ILevelDatabase levelDatabase) =>
        Register(ref _activeDatabase, levelDatabase, _activeDatabase is not null, "level database", "level databases");

    // Engine identity: a destroyed manager counts as absent.
    public void RegisterActiveProgressionManager(ProgressionManager progressionManager) =>
        Register(ref _activeProgressionManager, progressionManager, EngineObject.IsAlive(_activeProgressionManager),
            "progression manager", "progression managers");

    /// <summary>
    /// The caller works out whether the slot is taken, because the test differs: a plain null check
    /// for the two interfaces, engine liveness for the progression manager. A slot holding a
    /// destroyed manager therefore arrives as free and is overwritten.
    /// </summary>
    private static void Register<T>(ref T? slot, T module, bool isSlotTaken, string role, string roles) where T : class
    {
        ArgumentNullException.ThrowIfNull(module);
        // Repeating the same instance leaves the slot as it is; a different instance throws below.
        if (isSlotTaken && ReferenceEquals(slot, module))
        {
            DebugLogger.Warning($"LevelServiceLocator: The same {role} is trying to register itself again. Ignoring.");
            return;
        }
        if (isSlotTaken)
            throw new OrbelinCommonException($"LevelServiceLocator: Multiple {roles} detected! Check the module registry and make sure there is only one {role} registered.");
        DebugLogger.Info($"LevelServiceLocator: Registering {role} (" + module.GetType().GetFormattedName() + ")");
        slot = module;
    }
}
