using Morrowick.Engine;

namespace VantrySpline;

public partial class Spline
{
    // Placeholder until the scene-object placement is available.
    internal Mat4 HostLocalToWorld = Mat4.Identity;

    private Mat4 GetLocalToWorldMatrix() => HostLocalToWorld;
    private Mat4 GetWorldToLocalMatrix() => HostLocalToWorld.Inverse;
    private Quat GetWorldRotation() => HostLocalToWorld.Rotation;
}
