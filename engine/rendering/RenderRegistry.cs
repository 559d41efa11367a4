namespace Morrowick.Engine;

/// <summary>
/// The host's list of what is drawn: mesh renderers and particle systems that are enabled on active
/// objects, in enable order. Components add themselves when enabled and leave when disabled or destroyed;
/// the backend reads the lists each frame.
/// </summary>
public sealed class RenderRegistry : IFrameSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>The registry of a host (created on first use).</summary>
    public static RenderRegistry Of(EngineHost host) => host.GetSystem<RenderRegistry>();

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(ParticleSystem p) => _particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);

    void IFrameSystem.OnShutdown()
    {
        _renderers.Clear();
        _particleSystems.Clear();
    }
}
