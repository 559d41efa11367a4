namespace Morrowick.Engine;

/// <summary>A loaded scene. The handle stays valid until the scene is unloaded.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string path, int buildIndex)
    {
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Path { get; }
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
    public int BuildIndex { get; }

    /// <summary>True while the scene is loaded.</summary>
    public bool IsValid { get; internal set; } = true;
    public bool IsLoaded => IsValid;
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    private int _rootRoom;

    /// <summary>Keeps room among the root objects for <paramref name="count"/> more that will be detached to
    /// the top later (effects left behind), so detaching them in play adds nothing.</summary>
    public void ReserveRoots(int count)
    {
        if (count <= 0) return;
        _rootRoom += count;
        _roots.EnsureCapacity(_roots.Count + _rootRoom);
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public override string ToString() => Path;
}
