namespace Morrowick.Engine;

public enum ParticleShapeType
{
    /// <summary>From the object's origin, in random directions.</summary>
    Point,
    /// <summary>From random points inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the object's forward axis, moving
    /// forwards within <see cref="ParticleSystem.ShapeAngle"/> degrees.</summary>
    Cone,
}

/// <summary>A value picked uniformly between two bounds for every particle (one value when they are equal).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);
    public float Pick(float unit) => Min + (Max - Min) * unit;
}

/// <summary>A number of particles emitted at a time of the cycle, repeated <see cref="Cycles"/> times every
/// <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);
