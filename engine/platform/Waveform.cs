/*
 * Selects the formula SoundSynth.Tones applies per sample; Sine is its fallback case.
 */
namespace Morrowick.Engine;

public enum Waveform { Sine, Triangle, Square, Noise }
