namespace Morrowick.Orbelin.Common.Utility;

/// <summary>
/// The one uniform random generator the framework's random helpers share (main thread only).
/// Seedable so runs and tests can be repeated.
/// </summary>
public static class UniformRandom
{
    private static Random _random = new();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A uniformly random integer in [minInclusive, maxExclusive); minInclusive when both are equal.</summary>
    public static int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniformly random float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A uniformly random float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();
}
