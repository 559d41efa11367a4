/*
 * Describes one controller parameter, with identity fixed at construction and defaults that stay
 * settable.
 */
namespace Morrowick.Engine;

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index)
    {
        Name = name; Type = type; Index = index; NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>
    /// The controller passes its list count before adding, so the first parameter gets 0.
    /// </summary>
    internal int Index { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}
