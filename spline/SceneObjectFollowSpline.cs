using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Snaps its scene object onto the spline every frame and moves it on at about FollowSpeed units per second.</summary>
public class SceneObjectFollowSpline : Component
{
    public Spline? FollowSpline;
    public float FollowSpeed = 1f;
    public bool FollowRotation;

    protected override void OnUpdate()
    {
        Spline? spline = FollowSpline;
        if (!EngineObject.IsAlive(spline)) return;
        SceneObject so = SceneObject;
        float t = spline.ProjectOnSpline_t(so.Position);
        Vec3 f = spline.GetForward(t);
        SplinePoint s = spline.GetPoint(t);
        // The step follows the tangent, not the curve, so on a bend the object ends slightly off
        // it until the next frame's projection. With FollowSpeed 2 and a frame of 0.02 s it moves
        // 0.04 units past the projected point.
        so.Position = s.position + f * (FollowSpeed * Time.DeltaTime);
        if (FollowRotation) so.Rotation = Quat.LookRotation(f, s.rotation * Vec3.Up);
    }
}
