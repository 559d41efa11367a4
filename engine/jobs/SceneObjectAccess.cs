namespace Morrowick.Engine;

/// <summary>
/// The placement of one scene object as a job sees it. Jobs never touch scene objects themselves:
/// the world placements are copied out on the main thread when the job is scheduled, and whatever
/// the job changed is written back on the main thread by <see cref="JobHandle.Complete"/>.
/// </summary>
public readonly unsafe struct SceneObjectAccess
{
    private readonly SceneObjectAccessArray.Placement* _p;

    internal SceneObjectAccess(SceneObjectAccessArray.Placement* p) => _p = p;

    /// <summary>False for an object that was destroyed before scheduling; its writes are dropped.</summary>
    public bool IsValid => (_p->Flags & SceneObjectAccessArray.Placement.Valid) != 0;

    public Vec3 Position
    {
        get => _p->Position;
        set { _p->Position = value; _p->Flags |= SceneObjectAccessArray.Placement.PositionChanged; }
    }

    public Quat Rotation
    {
        get => _p->Rotation;
        set { _p->Rotation = value; _p->Flags |= SceneObjectAccessArray.Placement.RotationChanged; }
    }

    public Vec3 LocalScale => _p->LocalScale;
}
