/*
 * Configures the particle systems for pickups, crashes, the chest and the shop boards' extras. The
 * one-shot effects all start from Burst, which sets shared defaults, and then override what
 * differs, so their own settings must come after that call. PlusOne and ChestCoins hand back
 * systems that wait to be played, while the ObjectTemplate properties describe objects that play
 * when they appear and remove themselves when done. BoardTrail and BoardGlow loop instead and set
 * themselves up without Burst.
 */
using Morrowick.Engine;
using VantrySpline;

namespace Morrowick.Game.Scenes;

/// <summary>Short particle bursts used by the track objects.</summary>
public static class Effects
{
    /// <summary>A gold burst played where a skater joins (detached by the skater when it plays).</summary>
    public static ParticleSystem PlusOne(SceneObject parent)
    {
        // The offset is in the parent's scale: under a skater scaled to 0.8 it comes to 1.2 * 0.8
        // = 0.96 above the root.
        var o = new SceneObject("PlusOne", parent) { LocalPosition = new Vec3(0f, 1.2f, 0f) };
        // The cone set by Burst opens along the object's forward axis, so pointing that up sends
        // the particles upward.
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        // Burst leaves PlayOnAwake off, so nothing shows until the skater plays the system it is
        // given.
        Burst(ps, 24, new Color(1f, 0.9f, 0.3f), new Color(1f, 0.5f, 0.2f, 0f), 3.5f, 0.14f);
        return ps;
    }

    /// <summary>Coins fountaining out of the opened chest, big and gold, falling back around it, with white sparkles.</summary>
    public static (ParticleSystem Coins, ParticleSystem Sparkles) ChestCoins(SceneObject chest, float height)
    {
        var burst = new SceneObject("ChestBurst", chest) { LocalPosition = new Vec3(0f, height, 0f) };
        burst.Forward = Vec3.Up;
        var coins = burst.AddComponent<ParticleSystem>();
        Burst(coins, 70, new Color(1f, 0.85f, 0.2f), new Color(1f, 0.7f, 0.1f, 0.2f), 9f, 0.38f);
        // Burst has already added 70 coins at time 0 and these waves join them, giving 140 coins
        // over the first half second.
        coins.Bursts.Add(new ParticleBurst(0.25f, 40));
        coins.Bursts.Add(new ParticleBurst(0.5f, 30));
        // Replaces Burst's defaults with a narrower cone, longer lives and stronger gravity, so
        // the coins rise steeply and drop back. Placed before the Burst call, these values would
        // be overwritten.
        coins.ShapeAngle = 28f;
        coins.StartLifetime = new ParticleRange(1.2f, 1.8f);
        coins.GravityModifier = 1.4f;
        coins.Duration = 2f;
        // A child of the burst object without an offset of its own, so the sparkles leave from the
        // same height as the coins.
        var sparkles = new SceneObject("ChestSparkles", burst);
        sparkles.Forward = Vec3.Up;
        var shine = sparkles.AddComponent<ParticleSystem>();
        Burst(shine, 40, new Color(1f, 1f, 0.95f), new Color(1f, 0.95f, 0.6f, 0f), 6f, 0.16f);
        return (coins, shine);
    }

    /// <summary>
    /// The template is created once and shared; its callback sets up the object it is given, so the
    /// settings here apply to each burst made from it.
    /// </summary>
    public static ObjectTemplate CoinBurst { get; } = new("CoinBurst", o =>
    {
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 18, new Color(1f, 0.92f, 0.35f), new Color(1f, 0.75f, 0.1f, 0f), 3f, 0.12f);
        ps.DestroyWhenFinished = true;
        // Burst switches PlayOnAwake off, so this has to follow it or the burst would not start by
        // itself. The templates below depend on the same order.
        ps.PlayOnAwake = true;
    });

    /// <summary>
    /// Larger grains than the sparks, 0.175 to 0.25 across, turning from cream to a red that fades
    /// out.
    /// </summary>
    public static ObjectTemplate DebrisPuff { get; } = new("DebrisPuff", o =>
    {
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 30, new Color(1f, 0.95f, 0.85f), new Color(0.8f, 0.3f, 0.25f, 0f), 5f, 0.25f);
        ps.DestroyWhenFinished = true;
        ps.PlayOnAwake = true;
    });

    /// <summary>
    /// The smallest and among the quicker grains here: sizes 0.07 to 0.1 at speeds 3.6 to 6.
    /// </summary>
    public static ObjectTemplate Sparks { get; } = new("Sparks", o =>
    {
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 40, new Color(1f, 1f, 0.7f), new Color(1f, 0.4f, 0.1f, 0f), 6f, 0.1f);
        ps.DestroyWhenFinished = true;
        ps.PlayOnAwake = true;
    });

    /// <summary>
    /// The two colours are ends of one gradient, so each piece turns from blue to pink as it ages;
    /// the pieces are not of mixed colours at the start.
    /// </summary>
    public static ObjectTemplate Confetti { get; } = new("Confetti", o =>
    {
        o.Forward = Vec3.Up;
        var ps = o.AddComponent<ParticleSystem>();
        Burst(ps, 60, new Color(0.4f, 0.9f, 1f), new Color(1f, 0.4f, 0.8f, 0f), 7f, 0.22f);
        ps.DestroyWhenFinished = true;
        ps.PlayOnAwake = true;
    });

    /// <summary>A streak of sparks left behind the board's tail (a shop board's trail), in world space so it stays behind.</summary>
    public static ParticleSystem BoardTrail(SceneObject tail, Color color)
    {
        var o = new SceneObject("Trail", tail) { LocalPosition = new Vec3(0f, 0.1f, -0.2f) };
        var ps = o.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Loop = true;
        // At 40 a second and at most 0.7 seconds of life about 28 sparks are alive at once, well
        // under MaxParticles. Raising the rate or the lifetime far enough would make that cap thin
        // the trail.
        ps.RateOverTime = 40f;
        ps.StartLifetime = new ParticleRange(0.4f, 0.7f);
        ps.StartSpeed = new ParticleRange(0.1f, 0.4f);
        ps.StartSize = new ParticleRange(0.12f, 0.2f);
        ps.ColorOverLifetime = new Gradient(color, color.WithAlpha(0f));
        ps.MaxParticles = 64;
        return ps;
    }

    /// <summary>A shimmer of light around the board's nose (a shop board's glow).</summary>
    public static ParticleSystem BoardGlow(SceneObject head, Color color)
    {
        var o = new SceneObject("Glow", head) { LocalPosition = new Vec3(0f, 0.15f, 0f) };
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.RateOverTime = 16f;
        ps.StartLifetime = new ParticleRange(0.5f, 0.8f);
        ps.StartSpeed = new ParticleRange(0.05f, 0.2f);
        ps.StartSize = new ParticleRange(0.3f, 0.45f);
        // Starts at 0.8 alpha whatever alpha the colour came with, unlike the trail, which keeps
        // the caller's.
        ps.ColorOverLifetime = new Gradient(color.WithAlpha(0.8f), color.WithAlpha(0f));
        ps.MaxParticles = 24;
        return ps;
    }

    /// <summary>
    /// Expects a fresh system, because it appends to Bursts without clearing: a second call would
    /// add a second burst at time 0. Speed and size are upper limits, with the lower ones at 60 and
    /// 70 percent, so a speed of 5 gives 3 to 5.
    /// </summary>
    public static void Burst(ParticleSystem ps, int count, Color start, Color end, float speed, float size)
    {
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 1.2f;
        // No steady stream, so the entries in Bursts are the only source of particles.
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.Shape = ParticleShapeType.Cone;
        ps.ShapeAngle = 40f;
        ps.ShapeRadius = 0.2f;
        ps.StartLifetime = new ParticleRange(0.5f, 1f);
        ps.StartSpeed = new ParticleRange(speed * 0.6f, speed);
        ps.StartSize = new ParticleRange(size * 0.7f, size);
        ps.GravityModifier = 0.8f;
        // Particles already in the air keep their place when the emitting object moves on.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.ColorOverLifetime = new Gradient(start, end);
    }
}
