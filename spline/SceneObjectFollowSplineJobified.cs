/*
 * Follows a spline without storing any progress per object: each frame finds an object's nearest
 * place on the curve from its current position and steps on from there. OnEnable builds the access
 * list, OnStart can scatter the objects once, OnUpdate refreshes the list and schedules the follow
 * job, and OnLateUpdate waits for that job. The access list and the job handle are shared by these
 * steps, so the handle has to be completed before the list is disposed or rebuilt.
 */
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Moves many scene objects along a spline in a parallel job that runs from the every-frame to the late step.</summary>
public class SceneObjectFollowSplineJobified : Component
{
    public Spline? FollowSpline;
    public float FollowSpeed = 1f;
    public bool FollowRotation;
    public bool RandomOnStart;
    public SceneObject?[] SceneObjects = Array.Empty<SceneObject?>();
    public SceneObjectAccessArray? _sceneObjectsAccess;
    public JobHandle _previousJobHandle;

    /// <summary>
    /// Copy of the SceneObjects entries that the current access list was built from, compared in
    /// SameObjects to detect changes.
    /// </summary>
    private SceneObject?[] _accessSource = Array.Empty<SceneObject?>();

    public struct SceneObjectFollowSplineJob : IJobParallelForSceneObject
    {
        public float FollowSpeed;
        public bool FollowRotation;
        public float deltaTime;
        public NativeArray<SplinePoint> Points;
        public SplineMode Mode;
        public CoordinateSpace SplineSpace;
        public Mat4 localToWorldMatrix, worldToLocalMatrix;
        public bool ClosedSpline;

        public void Execute(int index, SceneObjectAccess sceneObject)
        {
            SplinePoint s = Spline.JobSafe_SampleNearest(Points, Mode, SplineSpace, localToWorldMatrix, worldToLocalMatrix,
                ClosedSpline, sceneObject.Position, out Vec3 f);
            // With a unit-length f, speed 2 and a deltaTime of 0.02 give a step of 0.04 units. The
            // step follows the tangent, so on a bend it ends slightly off the curve, and the next
            // frame's nearest sample brings the object back.
            sceneObject.Position = s.position + f * (FollowSpeed * deltaTime);
            if (FollowRotation) sceneObject.Rotation = Quat.LookRotation(f, s.rotation * Vec3.Forward);
        }
    }

    public struct SceneObjectInitializeRandomScatter : IJobParallelForSceneObject
    {
        public NativeArray<SplinePoint> Points;
        public SplineMode Mode;
        public CoordinateSpace SplineSpace;
        public Mat4 localToWorldMatrix, worldToLocalMatrix;
        public bool ClosedSpline;

        public void Execute(int index, SceneObjectAccess sceneObject)
        {
            var random = new XorShift32(index);
            float r = random.NextFloat();
            // The random number is used as t, so the spread follows the spline's parameter and not
            // its length. Rotation is left alone.
            sceneObject.Position = Spline.JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, r).position;
        }
    }

    protected override void OnEnable() => BuildAccess(0);

    protected override void OnDisable()
    {
        // A running job still uses the access list, so it must finish before the list is disposed.
        _previousJobHandle.Complete();
        _previousJobHandle = default;
        if (_sceneObjectsAccess != null && _sceneObjectsAccess.IsCreated) _sceneObjectsAccess.Dispose();
        _sceneObjectsAccess = null;
    }

    protected override void OnStart()
    {
        if (!RandomOnStart || FollowSpline == null) return;
        UpdateSceneObjectAccessList();
        var job = new SceneObjectInitializeRandomScatter();
        FollowSpline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        // Waiting here puts the scattered positions in place before the first follow job reads
        // them.
        job.Schedule(_sceneObjectsAccess!).Complete();
    }

    protected override void OnUpdate()
    {
        _previousJobHandle.Complete();
        UpdateSceneObjectAccessList();
        Spline? s = FollowSpline;
        if (s == null) return;
        var job = new SceneObjectFollowSplineJob { FollowSpeed = FollowSpeed, FollowRotation = FollowRotation, deltaTime = Time.DeltaTime };
        // The job sees the native mirror of the points, so point edits have no effect here until
        // that mirror is refreshed.
        s.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        _previousJobHandle = job.Schedule(_sceneObjectsAccess!);
    }

    protected override void OnLateUpdate()
    {
        _previousJobHandle.Complete();
        _previousJobHandle = default;
    }

    /// <summary>Makes the access list cover the current <see cref="SceneObjects"/>, one batch per processor.
    /// An unchanged list is kept, so following every frame allocates nothing.</summary>
    public void UpdateSceneObjectAccessList()
    {
        if (_sceneObjectsAccess != null && _sceneObjectsAccess.IsCreated && SameObjects()) return;
        BuildAccess(Environment.ProcessorCount);
    }

    private void BuildAccess(int jobs)
    {
        // UpdateSceneObjectAccessList is public and may be called between OnUpdate and
        // OnLateUpdate, while a job is still using the old list.
        _previousJobHandle.Complete();
        if (_sceneObjectsAccess != null && _sceneObjectsAccess.IsCreated) _sceneObjectsAccess.Dispose();
        SceneObject?[] objects = SceneObjects ?? Array.Empty<SceneObject?>();
        _sceneObjectsAccess = new SceneObjectAccessArray(objects, jobs);
        // Cloning matters: with the same array kept here, an entry replaced in place would compare
        // equal to itself and go unnoticed.
        _accessSource = (SceneObject?[])objects.Clone();
    }

    private bool SameObjects()
    {
        SceneObject?[] current = SceneObjects ?? Array.Empty<SceneObject?>();
        if (current.Length != _accessSource.Length) return false;
        // Order counts too: changing A, B to B, A returns false and causes a rebuild.
        for (int i = 0; i < current.Length; i++)
            if (!ReferenceEquals(current[i], _accessSource[i])) return false;
        return true;
    }
}
