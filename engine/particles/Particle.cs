namespace Morrowick.Engine;

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vec3 Position;
    public Vec3 Velocity;

    /// <summary>Seconds left; a particle written back with 0 or less is removed.</summary>
    public float RemainingLifetime;
    public float StartLifetime;
    public float StartSize;

    /// <summary>Current size: start size times size over life (recomputed every step).</summary>
    public float Size;
    public Color StartColor;

    /// <summary>Current colour: start colour times colour over life (recomputed every step).</summary>
    public Color Color;

    /// <summary>Orientation as Euler angles in degrees.</summary>
    public Vec3 Rotation3D;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0f ? 1f : Mathf.Clamp01(1f - RemainingLifetime / StartLifetime);
}
