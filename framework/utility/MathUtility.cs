namespace Morrowick.Orbelin.Common.Utility;

public static class MathUtility
{
    /// <summary>1 above 0, -1 below, otherwise 0 (also for NaN).</summary>
    public static float Sign(float f) => f > 0f ? 1f : f < 0f ? -1f : 0f;
}
