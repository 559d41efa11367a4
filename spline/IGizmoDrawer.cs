using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Editor drawing of spheres and lines.</summary>
public interface IGizmoDrawer
{
    void DrawSphere(Vec3 centre, float radius, Color color);
    void DrawLine(Vec3 from, Vec3 to, Color color);
}
