/*
 * Supplies the load stages for levels kept as object templates: Unload destroys the current
 * instance, and Load instantiates the next template and publishes it through CurrentLevelRuntime.
 * None of these stages waits, so the frame check in the base routine is what can put off the index
 * change to a later frame. Because destruction ends with the frame, the old and the new instance
 * can both exist while Load runs.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.LevelManagement.Databases;

namespace Morrowick.Orbelin.Common.LevelManagement.Loaders;

/// <summary>Plays levels that are object templates: instantiates the template and destroys the instance.</summary>
public sealed class TemplateLevelLoader : LevelLoader<TemplateLevelLoader, TemplateLevelDatabase, ObjectTemplate, SceneObject>
{
    public override TemplateLevelDatabase LevelDatabase => TemplateLevelDatabase.Instance;

    public override SceneObject? CurrentLevelRuntime { get; protected set; }

    public override bool NeedUnloadBeforeLoad => true;

    public override bool IsRuntimeLevelValid(SceneObject? runtimeLevel) => EngineObject.IsAlive(runtimeLevel);

    protected override IEnumerator Unload(int levelIndexToLoad, ObjectTemplate levelInDatabaseToLoad)
    {
        // LoadRoutine calls this only after IsRuntimeLevelValid has accepted the handle, so it is
        // not null here.
        var instance = CurrentLevelRuntime!;
        DebugLogger.Info(FormattedLoaderTypeName + ": Unloading " + instance.Name);
        EngineObject.Destroy(instance); // completed by the engine at the end of the frame
        yield break;
    }

    protected override IEnumerator Load(int levelIndexToLoad, ObjectTemplate levelInDatabaseToLoad)
    {
        DebugLogger.Info(FormattedLoaderTypeName + ": Loading " + levelInDatabaseToLoad.Name);
        var instance = EngineObject.Instantiate(levelInDatabaseToLoad);
        CurrentLevelRuntime = instance;
        instance.LocalPosition = Vec3.Zero;
        instance.LocalRotation = Quat.Identity;
        yield break;
    }

    protected override IEnumerator Cleanup(int levelIndexToLoad, ObjectTemplate levelInDatabaseToLoad) => ReleaseUnusedAssets();
}
