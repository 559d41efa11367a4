namespace Morrowick.Engine;

/// <summary>Anything with an opacity a tween can drive (0 invisible, 1 opaque).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
