namespace Morrowick.Engine.Raylib;

/// <summary>The three cue sounds as 16-bit mono samples: a rising two-note chime for success, a low falling
/// buzz for failure, a brief soft tick for an impact. Each fades in and out so it starts and ends silent.</summary>
internal static class SoundCueSynth
{
    public const int SampleRate = SoundSynth.SampleRate;

    public static short[] Samples(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Success => Tones((880f, 0.08f, 0.35f), (1320f, 0.12f, 0.35f)),
        HapticPattern.Failure => Tones((220f, 0.09f, 0.45f), (165f, 0.14f, 0.45f)),
        _ => Tones((660f, 0.035f, 0.25f)),
    };

    private static short[] Tones(params (float Hz, float Seconds, float Volume)[] notes)
    {
        var n = new Note[notes.Length];
        for (int i = 0; i < notes.Length; i++) n[i] = new Note(notes[i].Hz, notes[i].Seconds, notes[i].Volume);
        return SoundSynth.Tones(n);
    }
}
