using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// One-shot effects (a root whose particle system would destroy it once played out) are kept when done and
/// played again where the next one is wanted, so a coin or a hit in play builds no objects once a few exist.
/// Other templates are instantiated as they are.
/// </summary>
public sealed class EffectPool : IFrameSystem
{
    private sealed class Kept(SceneObject root, ParticleSystem system)
    {
        public readonly SceneObject Root = root;
        public readonly ParticleSystem System = system;
        public int PlayedFrame = -1;
    }

    private readonly Dictionary<ObjectTemplate, List<Kept>> _pools = new();
    private readonly List<ParticleSystem> _scratch = new();

    /// <summary>The effect at the point, unrotated: a played-out one of this template, or a new one.</summary>
    public SceneObject Spawn(ObjectTemplate template, Vec3 point)
    {
        if (!_pools.TryGetValue(template, out var kept)) _pools[template] = kept = new List<Kept>();
        int frame = Time.FrameCount;
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var k = kept[i];
            // Gone with its scene: forgotten.
            if (!EngineObject.IsAlive(k.Root) || !EngineObject.IsAlive(k.System))
            {
                kept[i] = kept[^1];
                kept.RemoveAt(kept.Count - 1);
                continue;
            }
            // One played this frame has not stepped yet; one that is still showing is not free.
            if (k.PlayedFrame == frame || k.System.IsAlive() || !k.Root.ActiveInHierarchy) continue;
            k.Root.Position = point;
            k.Root.Rotation = Quat.Identity;
            k.System.Clear();
            k.System.Play();
            k.PlayedFrame = frame;
            return k.Root;
        }

        var root = template.Instantiate(null, point, Quat.Identity);
        if (Keepable(root) is { } system)
        {
            system.DestroyWhenFinished = false; // kept for the next one instead
            kept.Add(new Kept(root, system) { PlayedFrame = frame });
        }
        return root;
    }

    /// <summary>Makes, while a level loads, played-out effects of the template until <paramref name="count"/>
    /// are kept, so the bursts that show at once in play build nothing. A template that cannot be kept is left alone.</summary>
    public void Reserve(ObjectTemplate template, int count)
    {
        if (!_pools.TryGetValue(template, out var kept)) _pools[template] = kept = new List<Kept>(count);
        kept.RemoveAll(static k => !EngineObject.IsAlive(k.Root) || !EngineObject.IsAlive(k.System));
        while (kept.Count < count)
        {
            var root = template.Instantiate(null, Vec3.Zero, Quat.Identity);
            if (Keepable(root) is not { } system)
            {
                EngineObject.Destroy(root);
                return;
            }
            system.DestroyWhenFinished = false;
            system.Stop(clear: true);
            system.ReserveForSettings();
            kept.Add(new Kept(root, system));
        }
    }

    // A one-shot effect: a single particle system on the root that would destroy it once played out.
    private ParticleSystem? Keepable(SceneObject root)
    {
        _scratch.Clear();
        root.GetComponentsInChildren(_scratch, includeInactive: true);
        var system = _scratch.Count == 1 ? _scratch[0] : null;
        _scratch.Clear();
        return system is not null && system.DestroyWhenFinished && ReferenceEquals(system.SceneObject, root) && !system.Loop ? system : null;
    }
}
