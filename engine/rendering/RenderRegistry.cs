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

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(ParticleSystem p) => _particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);

    void IFrameSystem.OnShutdown()
    {
        _renderers.Clear();
        _particleSystems.Clear();
        _cameras.Clear();
    }
}
