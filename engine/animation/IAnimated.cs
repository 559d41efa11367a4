namespace Morrowick.Engine;

/// <summary>Something advanced by the <see cref="AnimationSystem"/>.</summary>
internal interface IAnimated
{
    void Animate(float gameDelta, float realDelta);
}
