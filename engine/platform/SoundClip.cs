/*
 * Holds a non-empty sample array with its rate; HapticsService passes it to the sound cue and
 * counts plays per instance, since equality is by reference.
 */
namespace Morrowick.Engine;

/// <summary>A short sound as 16-bit mono samples, made once and played through the host's sound cue.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate = SoundSynth.SampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"Sound clip '{name}' has no samples.", nameof(samples));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sound clip '{name}' needs a positive sample rate.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>
    /// The caller's array itself, not a copy, so later writes to it change the clip.
    /// </summary>
    public short[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// 11025 samples at the default rate give 0.5.
    /// </summary>
    public float Seconds => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
