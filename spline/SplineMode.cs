/*
 * Only Bezier makes SplinePoint treat indexes not divisible by three as handles.
 */
namespace VantrySpline;

public enum SplineMode
{
    Linear = 0,
    Bezier = 1,
    BSpline = 2,
}
