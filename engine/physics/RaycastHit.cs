namespace Morrowick.Engine;

/// <summary>One hit of a ray query.</summary>
public readonly record struct RaycastHit(Collider Collider, Vec3 Point, Vec3 Normal, float Distance)
{
    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
