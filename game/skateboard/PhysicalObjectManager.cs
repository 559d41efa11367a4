using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Switches an animated object (barrier pieces, a skater's rag doll) between animation and physics.</summary>
public sealed class PhysicalObjectManager : Component
{
    public Animator? animator;
    /// <summary>Bodies switched between kinematic and simulated.</summary>
    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    /// <summary>Bodies that receive the forces.</summary>
    public Rigidbody[] forceBodies = Array.Empty<Rigidbody>();

    /// <summary>Authoring: every body on this object and its active children.</summary>
    public void FetchRigidbodies()
    {
        var found = new List<Rigidbody>();
        SceneObject.GetComponentsInChildren(found, includeInactive: false);
        rigidbodies = found.ToArray();
    }

    public void EnablePhysic()
    {
        if (animator is not null) animator.Enabled = false;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            if (!EngineObject.IsAlive(rigidbodies[i])) continue;
            rigidbodies[i].IsKinematic = false;
            // Pieces may stand without colliders until they fly (a wall's bricks), so standing props cost no collision work.
            rigidbodies[i].SceneObject.GetComponents(_colliders);
            for (int c = 0; c < _colliders.Count; c++) _colliders[c].Enabled = true;
        }
        _colliders.Clear();
    }

    private readonly List<Collider> _colliders = new();

    public void DisablePhysic()
    {
        if (animator is not null) animator.Enabled = true;
        for (int i = 0; i < rigidbodies.Length; i++)
            if (EngineObject.IsAlive(rigidbodies[i])) rigidbodies[i].IsKinematic = true;
    }

    public void AddExplosionForce(float force, Vec3 point, float radius)
    {
        for (int i = 0; i < forceBodies.Length; i++)
            if (EngineObject.IsAlive(forceBodies[i])) forceBodies[i].AddExplosionForce(force, point, radius, 0f, ForceMode.Force);
    }

    public void AddForce(Vec3 force)
    {
        for (int i = 0; i < forceBodies.Length; i++)
            if (EngineObject.IsAlive(forceBodies[i])) forceBodies[i].AddForce(force, ForceMode.Force);
    }
}
