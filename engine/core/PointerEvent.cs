namespace Morrowick.Engine;

/// <summary>A pointer event of one frame. The mouse's left button is pointer -1; touches keep their ids.</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vec2 Position, Vec2 PressPosition, Vec2 Delta);
