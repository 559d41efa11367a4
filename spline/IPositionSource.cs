using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Read access to a run of positions, so one projection routine serves stored, native and screen points.</summary>
internal interface IPositionSource
{
    int Count { get; }
    Vec3 this[int index] { get; }
}
