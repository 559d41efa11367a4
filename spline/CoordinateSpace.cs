/*
 * Selects world or local space for the spline sampling in the follow jobs.
 */
namespace VantrySpline;

public enum CoordinateSpace
{
    World = 0,
    Local = 1,
}
