using Morrowick.Engine;

namespace VantrySpline;

public partial class Spline : Component
{
    private Mat4 GetLocalToWorldMatrix() => SceneObject.LocalToWorldMatrix;
    private Mat4 GetWorldToLocalMatrix() => SceneObject.WorldToLocalMatrix;
    private Quat GetWorldRotation() => SceneObject.Rotation;

    /// <summary>What a job needs to evaluate this spline: the mirror, mode, space, the scene object's two
    /// matrices and the closed flag, read now and passed by value.</summary>
    public void GetJobInputs(out NativeArray<SplinePoint> points, out SplineMode mode, out CoordinateSpace space,
        out Mat4 localToWorldMatrix, out Mat4 worldToLocalMatrix, out bool closed)
    {
        points = NativePoints;
        mode = Mode;
        space = SplineSpace;
        localToWorldMatrix = GetLocalToWorldMatrix();
        worldToLocalMatrix = GetWorldToLocalMatrix();
        closed = ClosedSpline;
    }

    protected override void OnEnable()
    {
        if (UpdateNativeArrayWhenEnabled) UpdateNative();
    }

    protected override void OnDisable() => DisposeNativePoints();
}
