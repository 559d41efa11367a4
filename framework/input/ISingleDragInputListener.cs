using Morrowick.Engine;

namespace Morrowick.Common.Input;

/// <summary>Receives one finger's press, cumulative drag (in inches from the press point) and release.</summary>
public interface ISingleDragInputListener
{
    void OnInputStart();
    void OnDrag(Vec2 cumulativeDrag);
    void OnInputEnd();
}
