namespace Morrowick.Engine;

/// <summary>One note of a synthesised sound: a pitch that glides from <see cref="Hz"/> to <see cref="EndHz"/>.</summary>
public readonly record struct Note(float Hz, float Seconds, float Volume, Waveform Wave = Waveform.Sine, float EndHz = 0f);
