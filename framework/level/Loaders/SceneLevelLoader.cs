using System.Collections;
using System.Text.Json.Serialization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.LevelManagement.Databases;

namespace Morrowick.Orbelin.Common.LevelManagement.Loaders;

/// <summary>Plays levels that are scenes: opens the level scene next to the open ones and closes it again.</summary>
public sealed class SceneLevelLoader : LevelLoader<SceneLevelLoader, SceneLevelDatabase, SceneReference, Scene>
{
    /// <summary>Additive keeps the scenes open before the first level; single lets the engine replace them all.</summary>
    [JsonInclude]
    public LoadSceneMode LevelSceneLoadMode { get; private set; } = LoadSceneMode.Additive;

    public override SceneLevelDatabase LevelDatabase => SceneLevelDatabase.Instance;

    public override Scene? CurrentLevelRuntime { get; protected set; }

    // In single mode the engine drops the old scene by itself.
    public override bool NeedUnloadBeforeLoad => LevelSceneLoadMode == LoadSceneMode.Additive;

    public override bool IsRuntimeLevelValid(Scene? runtimeLevel) => runtimeLevel is not null && runtimeLevel.IsValid;

    protected override IEnumerator Unload(int levelIndexToLoad, SceneReference levelInDatabaseToLoad)
    {
        var scene = CurrentLevelRuntime!;
        DebugLogger.Info(FormattedLoaderTypeName + ": Unloading " + scene.Path);
        // The engine's unload also destroys every object that belongs to the scene.
        yield return SceneManager.UnloadSceneAsync(scene);
    }

    protected override IEnumerator Load(int levelIndexToLoad, SceneReference levelInDatabaseToLoad)
    {
        string path = levelInDatabaseToLoad.ScenePath;
        DebugLogger.Info(FormattedLoaderTypeName + ": Loading " + path);
        // The engine's own refusal would not say which file lists the scene.
        if (!EngineHost.Current!.Scenes.IsRegistered(path))
            throw new OrbelinCommonException(
                $"{FormattedLoaderTypeName}: {LevelDatabase.DisplayFile} lists the level scene '{path}' at index {levelIndexToLoad}, but no scene is registered at that path.");
        var operation = SceneManager.LoadSceneAsync(path, LevelSceneLoadMode);
        operation.Completed += _ => CurrentLevelRuntime = SceneManager.GetSceneByPath(path);
        yield return operation;
    }

    protected override IEnumerator Cleanup(int levelIndexToLoad, SceneReference levelInDatabaseToLoad) => ReleaseUnusedAssets();
}
