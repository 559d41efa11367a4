namespace Morrowick.Engine;

/// <summary>Triangles of a <see cref="Mesh"/> placed in the world; meant for static or kinematic scenery.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    internal readonly TriangleSet Triangles = new();

    /// <summary>
    /// The mesh (the same instance a <see cref="MeshHolder"/> can hold); edits to it are picked up. When none
    /// is set, the mesh of the object's <see cref="MeshHolder"/> is used, so a mesh built later is followed.
    /// </summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    /// <summary>The mesh that is collided with.</summary>
    public Mesh? SharedMesh => _mesh ?? SceneObject.GetComponent<MeshHolder>()?.Mesh;

    internal override int ShapeVersionInternal
    {
        get
        {
            var mesh = SharedMesh;
            return HashCode.Combine(base.ShapeVersionInternal, mesh?.Version ?? 0, mesh is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh));
        }
    }

    internal override void UpdateWorldShape(in Mat4 m)
    {
        Triangles.Build(SharedMesh, m);
        WorldBounds = Triangles.Bounds;
        WorldCenter = WorldBounds.Center;
        MinHalfExtent = 0f;
    }

    internal override bool RaycastWorld(in Ray ray, float maxDistance, out float distance, out Vec3 normal) =>
        Triangles.Raycast(ray, maxDistance, out distance, out normal);
}
