using Morrowick.Engine;

namespace LongboardRun.TestSupport;

/// <summary>Comparisons with a tolerance, whose failures print both values.</summary>
public static class Approx
{
    /// <summary>Within 1e-4 unless given: results of the same formula computed another way.</summary>
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected.ToString("F6")}, got {actual.ToString("F6")} (tolerance {tolerance})");

    public static void Near(float expected, float actual, float tolerance = 1e-5f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:F7}, got {actual:F7} (tolerance {tolerance})");

    /// <summary>Within 1e-3 unless given: placements after a few steps of simulation or layout.</summary>
    public static void Close(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) => Near(expected, actual, tolerance);
}
