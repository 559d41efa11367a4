namespace Morrowick.Engine;

/// <summary>
/// The host's list of what is drawn and from where: mesh renderers, particle systems and cameras that are
/// enabled on active objects, in enable order. Components add themselves when enabled and leave when disabled or destroyed;
/// the backend reads the lists each frame.
/// </summary>
public sealed class RenderRegistry : IFrameSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<Camera> _cameras = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled camera tagged <see cref="Camera.MainCameraTag"/>, else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsDestroyed) continue;
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The registry of a host (created on first use).</summary>
    public static RenderRegistry Of(EngineHost host) => host.GetSystem<RenderRegistry>();

    /// <summary>Lists a component that has just been enabled in the running host's registry, which it returns.</summary>
    internal static RenderRegistry Join(Component c)
    {
        var registry = Of(EngineHost.Require());
        switch (c)
        {
            case MeshRenderer r: registry._renderers.Add(r); break;
            case ParticleSystem p: registry._particleSystems.Add(p); break;
            case Camera cam: if (!registry._cameras.Contains(cam)) registry._cameras.Add(cam); break;
            default: throw new ArgumentException($"{c.GetType().Name} is not something the renderer lists.", nameof(c));
        }
        return registry;
    }

    /// <summary>Takes a component out of the registry it joined (none: nothing to do); returns null for the caller to keep.</summary>
    internal static RenderRegistry? Leave(RenderRegistry? registry, Component c)
    {
        switch (c)
        {
            case MeshRenderer r: registry?._renderers.Remove(r); break;
            case ParticleSystem p: registry?._particleSystems.Remove(p); break;
            case Camera cam: registry?._cameras.Remove(cam); break;
        }
        return null;
    }

    void IFrameSystem.OnShutdown()
    {
        _renderers.Clear();
        _particleSystems.Clear();
        _cameras.Clear();
    }
}
