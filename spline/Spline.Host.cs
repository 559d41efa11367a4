using Morrowick.Engine;

namespace VantrySpline;

public partial class Spline : Component
{
    private Mat4 GetLocalToWorldMatrix() => SceneObject.LocalToWorldMatrix;
    private Mat4 GetWorldToLocalMatrix() => SceneObject.WorldToLocalMatrix;
    private Quat GetWorldRotation() => SceneObject.Rotation;

    protected override void OnEnable()
    {
        if (UpdateNativeArrayWhenEnabled) UpdateNative();
    }

    protected override void OnDisable() => DisposeNativePoints();
}
