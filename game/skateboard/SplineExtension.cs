using Morrowick.Engine;
using VantrySpline;

namespace Morrowick.Game;

/// <summary>Moves placements between scene objects and the board's spline points.</summary>
public static class SplineExtension
{
    /// <summary>World position, world rotation and local scale of the object as a spline point.</summary>
    public static SplinePoint FromSceneObject(SceneObject sceneObject) =>
        new(sceneObject.Position, sceneObject.Rotation, sceneObject.LocalScale);

    public static void PassToSceneObject(SplinePoint point, SceneObject sceneObject)
    {
        sceneObject.SetPositionAndRotation(point.position, point.rotation);
        sceneObject.LocalScale = point.scale;
    }

    public static void AppendPoint(Spline spline, SplinePoint point) =>
        spline.AppendPoint(point.position, point.rotation, point.scale);

    public static SplinePoint GetSplinePointIgnoreHandles(Spline spline, int i) =>
        spline.PointSpan[spline.GetPointIgnoreHandles(i)];

    /// <summary>Position and scale linear, rotation by normalised quaternion interpolation; t clamped to [0, 1].</summary>
    internal static SplinePoint Lerp(in SplinePoint a, in SplinePoint b, float t) =>
        new(Vec3.Lerp(a.position, b.position, t), Quat.Lerp(a.rotation, b.rotation, t), Vec3.Lerp(a.scale, b.scale, t));
}
