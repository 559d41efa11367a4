using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Shows where its object projects onto a spline (editor drawing only).</summary>
public class ProjectionTester : Component
{
    public Spline? spline;
    public bool AlwaysDraw;

    public static readonly Color SphereColor = new(0f, 0.25f, 0f, 0.25f);
    public static readonly Color LineColor = new(0f, 1f, 1f, 1f);

    /// <summary>Receives the drawing; none is installed at run time.</summary>
    public static IGizmoDrawer? Drawer;

    /// <summary>The last projection computed by <see cref="DrawGizmos"/>.</summary>
    public Vec3 ProjectedPoint { get; private set; }

    public void DrawGizmos()
    {
        if (!EngineObject.IsAlive(spline)) return;
        Vec3 own = SceneObject.Position;
        float t = spline.ProjectOnSpline_t(own);
        ProjectedPoint = spline.GetPoint(t).position;
        Drawer?.DrawSphere(own, Vec3.Distance(own, ProjectedPoint), SphereColor);
        Drawer?.DrawLine(own, ProjectedPoint, LineColor);
    }
}
