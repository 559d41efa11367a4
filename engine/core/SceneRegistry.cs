/*
 * Builds scenes by running the builder registered for a path, and tracks which scenes are loaded
 * and which one is active. The async methods only queue work; ProcessPending later runs it through
 * LoadNow and UnloadNow, which update the loaded list, the active scene and the objects held by
 * World. While a builder runs, _building directs new objects to its scene. A path must be
 * registered before it can be loaded or enter the build order.
 */
namespace Morrowick.Engine;

/// <summary>Scenes registered by path with a builder, a build order, and the loaded set.</summary>
public sealed class SceneRegistry
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _buildOrder = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(AsyncOperation op, Func<Scene?> work)> _pending = new();
    private Scene? _active;
    private Scene? _building;

    internal SceneRegistry(EngineHost host)
    {
        _host = host;
        Persistent = new Scene("Persistent", -1);
        // Gives objects made before the first load a scene to belong to; the first Single load
        // unloads it like any other.
        _active = new Scene("Untitled", -1);
        _loaded.Add(_active);
    }

    /// <summary>The scene whose objects survive every load.</summary>
    public Scene Persistent { get; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(string path, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Registering a path again replaces its builder, even for a load already queued, because
        // LoadNow looks it up when it runs.
        _builders[path] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string path) => _builders.ContainsKey(path);

    /// <summary>Every registered scene path, in ordinal order.</summary>
    public IReadOnlyList<string> RegisteredPaths => _builders.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Sets the build order: position 0 first.</summary>
    public void SetBuildOrder(params string[] paths)
    {
        // Checks the whole list before clearing, so an unknown path throws and leaves the old
        // order intact.
        foreach (var p in paths)
            if (!_builders.ContainsKey(p)) throw new ArgumentException($"Scene '{p}' is not registered.", nameof(paths));
        _buildOrder.Clear();
        _buildOrder.AddRange(paths);
    }

    public IReadOnlyList<string> BuildOrder => _buildOrder;
    public int BuildIndexOf(string path) => _buildOrder.IndexOf(path);

    public string PathAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildOrder.Count ? _buildOrder[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There are {_buildOrder.Count} scenes in the build order.");

    public Scene ActiveScene => _active ?? Persistent;

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsValid) throw new ArgumentException($"Scene '{scene.Path}' is not loaded.", nameof(scene));
        _active = scene;
    }

    /// <summary>Loaded scenes, not counting the persistent one.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene? GetLoaded(string path)
    {
        foreach (var s in _loaded) if (s.Path == path) return s;
        return null;
    }

    /// <summary>
    /// An additive load may leave another scene active, so the scene being built takes precedence.
    /// </summary>
    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    public AsyncOperation LoadAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadAsync(PathAt(buildIndex), mode);

    /// <summary>Loads a scene; it completes at the end of the current frame.</summary>
    public AsyncOperation LoadAsync(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(path)) throw new ArgumentException($"Scene '{path}' is not registered.", nameof(path));
        var op = new AsyncOperation();
        _pending.Add((op, () => LoadNow(path, mode)));
        return op;
    }

    public AsyncOperation UnloadAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new AsyncOperation { Scene = scene };
        _pending.Add((op, () => { UnloadNow(scene); return scene; }));
        return op;
    }

    /// <summary>Loads at once, for start-up and tests.</summary>
    public Scene LoadNow(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.TryGetValue(path, out var build)) throw new ArgumentException($"Scene '{path}' is not registered.", nameof(path));
        // Iterates over a copy because UnloadNow removes each scene from _loaded.
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) UnloadNow(s);

        // The build index is -1 for a path outside the build order.
        var scene = new Scene(path, _buildOrder.IndexOf(path));
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null || !_active.IsValid) _active = scene;

        // A builder may itself call LoadNow, so the outer scene is kept and restored afterwards.
        var previous = _building;
        _building = scene;
        _host.World.BeginBuild();
        try { build(scene); }
        finally
        {
            // Restored before EndBuild, whose outermost call runs the delayed creation points:
            // objects they make go to the active scene. The finally also keeps World's build depth
            // balanced when a builder throws.
            _building = previous;
            _host.World.EndBuild();
        }
        Log.Info($"Scene loaded: {path} ({mode})");
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    public void UnloadNow(Scene scene)
    {
        // Makes a repeated unload harmless, such as one queued twice or queued before a Single
        // load.
        if (!scene.IsValid || scene == Persistent) return;
        // Objects go first, so their destruction points still find the scene valid and listed.
        _host.World.DestroyAll(scene.RootObjects);
        scene.IsValid = false;
        _loaded.Remove(scene);
        // Falls back to the latest remaining load: with A, B, C loaded and C active, unloading C
        // activates B. With none left, ActiveScene yields Persistent.
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[^1] : null;
        SceneUnloaded?.Invoke(scene);
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.SceneRef == Persistent) return;
        // Must precede SetSceneRecursive, while SceneRef still names the old scene.
        root.SceneRef?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        // Work queued by a builder or event handler during this pass lands in the emptied list and
        // waits for the next call.
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (op, work) in due)
        {
            try { op.Scene = work(); }
            catch (Exception e) { EngineHost.Caught(e); }
            // Reached after a failure too, so one failed load neither leaves its operation
            // unfinished nor stops those behind it.
            op.Finish();
        }
    }

    internal void UnloadEverything()
    {
        foreach (var s in _loaded.ToArray()) UnloadNow(s);
        // UnloadNow ignores Persistent, so its objects are destroyed directly, after those of the
        // loaded scenes.
        _host.World.DestroyAll(Persistent.RootObjects);
    }

    private IEnumerable<Scene> AllScenes()
    {
        // Persistent comes first, so FindFirst prefers a match there, then follows load order.
        yield return Persistent;
        foreach (var s in _loaded) yield return s;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var r in s.RootObjects)
            {
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var r in s.RootObjects) r.GetComponentsInChildren(results, includeInactive);
    }
}
