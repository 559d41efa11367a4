namespace Morrowick.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with incoming and outgoing slopes.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public override readonly string ToString() => FormattableString.Invariant($"({Time}, {Value}, in {InTangent}, out {OutTangent})");
}
