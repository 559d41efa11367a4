/*
 * Ties a colour to a time; Gradient sorts its keys by that time.
 */
namespace Morrowick.Engine;

public struct GradientKey
{
    public Color Color;

    /// <summary>Position in [0, 1].</summary>
    public float Time;

    public GradientKey(Color color, float time) { Color = color; Time = time; }
}
