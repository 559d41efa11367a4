using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// One-shot effects (a root whose particle system would destroy it once played out) are kept when done and
/// played again where the next one is wanted, so a coin or a hit in play builds no objects once a few exist.
/// Other templates are instantiated as they are.
/// </summary>
public static class EffectPool
{
    private sealed class Kept(EngineHost host, SceneObject root, ParticleSystem system)
    {
        public readonly EngineHost Host = host;
        public readonly SceneObject Root = root;
        public readonly ParticleSystem System = system;
        public int PlayedFrame = -1;
    }

    private static readonly Dictionary<ObjectTemplate, List<Kept>> Pools = new();
    private static readonly List<ParticleSystem> Scratch = new();

    /// <summary>The effect at the point, unrotated: a played-out one of this template, or a new one.</summary>
    public static SceneObject Spawn(ObjectTemplate template, Vec3 point)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("An effect needs a running engine host.");
        if (!Pools.TryGetValue(template, out var kept)) Pools[template] = kept = new List<Kept>();
        int frame = Time.FrameCount;
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var k = kept[i];
            // Gone with its scene or its host: forgotten.
            if (!ReferenceEquals(k.Host, host) || !EngineObject.IsAlive(k.Root) || !EngineObject.IsAlive(k.System))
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
        Scratch.Clear();
        root.GetComponentsInChildren(Scratch, includeInactive: true);
        var system = Scratch.Count == 1 ? Scratch[0] : null;
        Scratch.Clear();
        if (system is not null && system.DestroyWhenFinished && ReferenceEquals(system.SceneObject, root) && !system.Loop)
        {
            system.DestroyWhenFinished = false; // kept for the next one instead
            kept.Add(new Kept(host, root, system) { PlayedFrame = frame });
        }
        return root;
    }
}
