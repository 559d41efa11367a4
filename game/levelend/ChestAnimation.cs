using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The reward chest: its lid clip and its burst of particles.</summary>
public sealed class ChestAnimation : Component
{
    public ClipPlayer? animation;
    public ParticleSystem? particleSystem;
    /// <summary>Optional second burst played with the first (the glitter over the coins).</summary>
    public ParticleSystem? sparkles;
    /// <summary>What the run's coins are multiplied by at a full jump.</summary>
    public int multiplier = 6;
    /// <summary>Coins thrown up at most, however many were earned (the burst stays one burst).</summary>
    public int maxBurst = 160;

    public void Play()
    {
        animation?.Play();
        particleSystem?.Play();
        sparkles?.Play();
    }

    /// <summary>Opens the chest and throws up one coin per coin earned (a few even for none), up to <see cref="maxBurst"/>.</summary>
    public void Play(int coinsEarned)
    {
        Play();
        if (particleSystem is not null) particleSystem.Emit(Math.Clamp(coinsEarned, 0, maxBurst));
    }
}
