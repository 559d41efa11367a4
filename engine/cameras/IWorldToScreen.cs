namespace Morrowick.Engine;

/// <summary>A world-to-screen mapping: x, y in pixels (y up from the bottom), z the depth.</summary>
public interface IWorldToScreen
{
    Vec3 WorldToScreenPoint(Vec3 worldPosition);
}
