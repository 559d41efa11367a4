namespace Morrowick.Engine;

/// <summary>A named builder of a scene-object hierarchy that can be instantiated at run time.</summary>
public class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    /// <param name="name">The name of every root it builds.</param>
    /// <param name="build">Adds children and components to the fresh root and sets their fields.</param>
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Builds a fresh copy; creation points run once the whole hierarchy is built.</summary>
    public SceneObject Instantiate(SceneObject? parent = null, Vec3? position = null, Quat? rotation = null)
    {
        var host = EngineHost.Require();
        host.World.BeginBuild();
        try
        {
            var root = new SceneObject(Name, parent);
            if (position is { } p) root.Position = p;
            if (rotation is { } r) root.Rotation = r;
            _build(root);
            return root;
        }
        finally
        {
            host.World.EndBuild();
        }
    }

    public override string ToString() => Name;
}
