using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The reward chest: its lid clip and its burst of particles.</summary>
public sealed class ChestAnimation : Component
{
    public ClipPlayer? animation;
    public ParticleSystem? particleSystem;
    /// <summary>Optional second burst played with the first (the glitter over the coins).</summary>
    public ParticleSystem? sparkles;

    public void Play()
    {
        animation?.Play();
        particleSystem?.Play();
        sparkles?.Play();
    }
}
