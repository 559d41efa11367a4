namespace Morrowick.Engine;

/// <summary>A value picked uniformly between two bounds for every particle (one value when they are equal).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);
    public float Pick(float unit) => Min + (Max - Min) * unit;
}
