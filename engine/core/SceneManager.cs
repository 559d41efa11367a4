/*
 * Passes scene queries and load, unload and activation requests to the scene registry of the host.
 * The registry is looked up again on each access, so no reference to it is held here.
 */
namespace Morrowick.Engine;

/// <summary>Static front of the running host's scenes.</summary>
public static class SceneManager
{
    private static SceneRegistry R => EngineHost.Require().Scenes;

    public static Scene ActiveScene => R.ActiveScene;
    public static int SceneCount => R.LoadedScenes.Count;
    /// <summary>
    /// The index is a position among the loaded scenes, not a build index.
    /// </summary>
    public static Scene GetSceneAt(int index) => R.LoadedScenes[index];
    public static AsyncOperation LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadAsync(path, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadAsync(buildIndex, mode);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => R.UnloadAsync(scene);
    public static void SetActiveScene(Scene scene) => R.SetActiveScene(scene);
    public static Scene? GetSceneByPath(string path) => R.GetLoaded(path);
}
