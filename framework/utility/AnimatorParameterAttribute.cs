using Morrowick.Engine;

namespace Morrowick.Orbelin.Attributes;

/// <summary>Marks an integer field holding an animator parameter id, for tooling; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AnimatorParameterAttribute : Attribute
{
    public AnimatorParameterAttribute(AnimatorParameterType parameterType, string animatorPropertyName)
    {
        ParameterType = parameterType;
        AnimatorPropertyName = animatorPropertyName;
    }

    public AnimatorParameterType ParameterType { get; }
    public string AnimatorPropertyName { get; }
}
