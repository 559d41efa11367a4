/*
 * Renders notes in two passes, one summing their lengths and one filling the samples, into an
 * array SoundClip can wrap at its default rate.
 */
namespace Morrowick.Engine;

/// <summary>Builds cue sounds from notes played one after another. Each note fades in and out so it starts and ends silent.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static short[] Tones(params Note[] notes)
    {
        int total = 0;
        foreach (var n in notes) total += (int)(n.Seconds * SampleRate);
        var data = new short[total];
        // A fixed seed: the same clip every run.
        var noise = new Random(7);
        int at = 0;
        foreach (var n in notes)
        {
            // Must truncate just as the sum above does, or the writes could run past the array.
            int count = (int)(n.Seconds * SampleRate);
            int fade = Math.Max(1, count / 8);
            float end = n.EndHz > 0f ? n.EndHz : n.Hz;
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float t = count > 1 ? i / (float)(count - 1) : 0f;
                // Summing the phase step by step keeps the wave continuous while the pitch glides.
                phase += (n.Hz + (end - n.Hz) * t) / SampleRate;
                float cycle = (float)(phase - Math.Floor(phase));
                float wave = n.Wave switch
                {
                    Waveform.Triangle => 1f - 4f * MathF.Abs(cycle - 0.5f),
                    Waveform.Square => cycle < 0.5f ? 0.6f : -0.6f,
                    Waveform.Noise => (float)(noise.NextDouble() * 2.0 - 1.0),
                    _ => MathF.Sin(2f * MathF.PI * cycle),
                };
                // With count 800, fade is 100: sample 50 is scaled by 0.5, the first and last by
                // 0.
                float envelope = MathF.Min(1f, MathF.Min(i, count - 1 - i) / (float)fade);
                data[at + i] = (short)(wave * n.Volume * envelope * short.MaxValue);
            }
            at += count;
        }
        return data;
    }
}
