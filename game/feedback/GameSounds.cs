using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The game's synthesised sounds, one per moment a player should hear; each has its own shape so they never blur together.</summary>
public static class GameSounds
{
    /// <summary>Two bright quick notes.</summary>
    public static readonly SoundClip Coin = Clip("Coin", new Note(1320f, 0.05f, 0.30f, Waveform.Square), new Note(1760f, 0.09f, 0.28f, Waveform.Square));
    /// <summary>An upward glide: someone jumped on.</summary>
    public static readonly SoundClip HopOn = Clip("HopOn", new Note(440f, 0.12f, 0.40f, Waveform.Triangle, EndHz: 990f));
    /// <summary>A low thud with a crunch.</summary>
    public static readonly SoundClip Hit = Clip("Hit", new Note(180f, 0.05f, 0.35f, Waveform.Noise), new Note(150f, 0.16f, 0.55f, Waveform.Sine, EndHz: 70f));
    /// <summary>A metallic zing that falls.</summary>
    public static readonly SoundClip Cut = Clip("Cut", new Note(2600f, 0.04f, 0.25f, Waveform.Noise), new Note(2200f, 0.16f, 0.30f, Waveform.Square, EndHz: 700f));
    /// <summary>A very short tick, fine to repeat fast.</summary>
    public static readonly SoundClip RampTap = Clip("RampTap", new Note(990f, 0.03f, 0.25f, Waveform.Triangle));
    /// <summary>A rising whoosh.</summary>
    public static readonly SoundClip Jump = Clip("Jump", new Note(260f, 0.38f, 0.30f, Waveform.Triangle, EndHz: 1100f));
    /// <summary>A sparkling arpeggio.</summary>
    public static readonly SoundClip Chest = Clip("Chest",
        new Note(660f, 0.07f, 0.30f), new Note(830f, 0.07f, 0.30f), new Note(990f, 0.07f, 0.30f), new Note(1320f, 0.22f, 0.32f));
    /// <summary>A short major fanfare.</summary>
    public static readonly SoundClip Success = Clip("Success",
        new Note(523f, 0.11f, 0.35f, Waveform.Triangle), new Note(659f, 0.11f, 0.35f, Waveform.Triangle),
        new Note(784f, 0.11f, 0.35f, Waveform.Triangle), new Note(1047f, 0.32f, 0.38f, Waveform.Triangle));
    /// <summary>Three falling notes.</summary>
    public static readonly SoundClip Failure = Clip("Failure",
        new Note(392f, 0.15f, 0.35f, Waveform.Square), new Note(330f, 0.15f, 0.35f, Waveform.Square), new Note(247f, 0.38f, 0.35f, Waveform.Square, EndHz: 200f));

    public static IReadOnlyList<SoundClip> All { get; } = new[] { Coin, HopOn, Hit, Cut, RampTap, Jump, Chest, Success, Failure };

    private static SoundClip Clip(string name, params Note[] notes) => new(name, SoundSynth.Tones(notes));
}
