using Morrowick.Engine;

namespace VantrySpline;

/// <summary>
/// Keeps rigid bodies on a spline: every frame their position, velocity and rotation are copied into a
/// native array, a parallel job snaps and turns them along the curve, and the result is written back.
/// </summary>
public class BodyFollowSplineJobified : Component
{
    private const int BatchSize = 32;

    public Spline? FollowSpline;
    public bool FollowPosition;
    public bool FollowVelocity;
    public bool FollowRotation;
    public Rigidbody?[] Bodies = Array.Empty<Rigidbody?>();
    public bool RandomStart;
    public float RandomMinSpeed;
    public float RandomMaxSpeed;
    public NativeArray<BodyJobData> _bodyData;

    public struct BodyJobData
    {
        public Vec3 position;
        public Vec3 velocity;
        public Quat rotation;
    }

    public struct BodyFollowSpline : IJobParallelFor
    {
        public NativeArray<BodyJobData> Bodies;
        public bool FollowPosition;
        public bool FollowVelocity;
        public bool FollowRotation;
        public NativeArray<SplinePoint> Points;
        public SplineMode Mode;
        public CoordinateSpace SplineSpace;
        public Mat4 localToWorldMatrix, worldToLocalMatrix;
        public bool ClosedSpline;

        public void Execute(int index)
        {
            ref BodyJobData body = ref Bodies[index];
            float t = Spline.JobSafe_ProjectOnSpline_t(Points, Mode, SplineSpace, worldToLocalMatrix, ClosedSpline, body.position);
            SplinePoint s = Spline.JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
            Vec3 f = Spline.JobSafe_GetForward(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
            if (FollowPosition) body.position = s.position;
            // Same speed, turned along the curve (forwards or backwards, whichever it was closer to).
            if (FollowVelocity) body.velocity = Spline.VectorProject(body.velocity, f).Normalized * body.velocity.Magnitude;
            if (FollowRotation) body.rotation = Quat.LookRotation(f, s.rotation * Vec3.Forward);
        }
    }

    public struct BodyInitializeRandomScatter : IJobParallelFor
    {
        public NativeArray<BodyJobData> Bodies;
        public float RandomMinSpeed;
        public float RandomMaxSpeed;
        public NativeArray<SplinePoint> Points;
        public SplineMode Mode;
        public CoordinateSpace SplineSpace;
        public Mat4 localToWorldMatrix, worldToLocalMatrix;
        public bool ClosedSpline;

        public void Execute(int index)
        {
            var random = new XorShift32(index);
            float r1 = random.NextFloat(), r2 = random.NextFloat(), r3 = random.NextFloat();
            float r4 = random.NextFloat(), r5 = random.NextFloat(), r6 = random.NextFloat();
            float min = RandomMinSpeed, d = RandomMaxSpeed - RandomMinSpeed;
            ref BodyJobData body = ref Bodies[index];
            SplinePoint s = Spline.JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, r1);
            body.position = s.position + new Vec3((min + r2 * d) * 0.1f, 0f, (min + r3 * d) * 0.1f);
            body.velocity = new Vec3(min + r4 * d, min + r5 * d, min + r6 * d);
        }
    }

    protected override void OnEnable()
    {
        Rigidbody?[] bodies = Bodies ?? Array.Empty<Rigidbody?>();
        _bodyData = new NativeArray<BodyJobData>(bodies.Length, Allocator.Persistent);
    }

    protected override void OnDisable()
    {
        if (_bodyData.IsCreated) _bodyData.Dispose();
        _bodyData = default;
    }

    protected override void OnStart()
    {
        if (!RandomStart || !HasSplineMirror(out Spline spline)) return;
        UpdateNativeArray();
        SceneObject so = spline.SceneObject;
        new BodyInitializeRandomScatter
        {
            Bodies = _bodyData,
            RandomMinSpeed = RandomMinSpeed,
            RandomMaxSpeed = RandomMaxSpeed,
            Points = spline.NativePoints,
            Mode = spline.GetSplineMode(),
            SplineSpace = spline.GetSplineSpace(),
            localToWorldMatrix = so.LocalToWorldMatrix,
            worldToLocalMatrix = so.WorldToLocalMatrix,
            ClosedSpline = spline.GetSplineClosed(),
        }.Schedule(BodyCount, BatchSize).Complete();
        ReadbackNativeArray();
    }

    protected override void OnUpdate()
    {
        if (!HasSplineMirror(out Spline spline)) return;
        UpdateNativeArray();
        SceneObject so = spline.SceneObject;
        new BodyFollowSpline
        {
            Bodies = _bodyData,
            FollowPosition = FollowPosition,
            FollowVelocity = FollowVelocity,
            FollowRotation = FollowRotation,
            Points = spline.NativePoints,
            Mode = spline.GetSplineMode(),
            SplineSpace = spline.GetSplineSpace(),
            localToWorldMatrix = so.LocalToWorldMatrix,
            worldToLocalMatrix = so.WorldToLocalMatrix,
            ClosedSpline = spline.GetSplineClosed(),
        }.Schedule(BodyCount, BatchSize).Complete();
        ReadbackNativeArray();
    }

    /// <summary>Copies every body's position, velocity and rotation into the native array, growing it when
    /// there are more bodies than entries (it never shrinks; extra entries are ignored).</summary>
    public void UpdateNativeArray()
    {
        Rigidbody?[] bodies = Bodies ?? Array.Empty<Rigidbody?>();
        if (!_bodyData.IsCreated || _bodyData.Length < bodies.Length)
        {
            if (_bodyData.IsCreated) _bodyData.Dispose();
            _bodyData = new NativeArray<BodyJobData>(bodies.Length, Allocator.Persistent);
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            Rigidbody? body = bodies[i];
            if (!EngineObject.IsAlive(body)) continue;
            ref BodyJobData d = ref _bodyData[i];
            d.position = body.Position;
            d.velocity = body.Velocity;
            d.rotation = body.Rotation;
        }
    }

    /// <summary>Writes each entry back to its body, in order.</summary>
    public void ReadbackNativeArray()
    {
        Rigidbody?[] bodies = Bodies ?? Array.Empty<Rigidbody?>();
        int n = Math.Min(bodies.Length, _bodyData.IsCreated ? _bodyData.Length : 0);
        for (int i = 0; i < n; i++)
        {
            Rigidbody? body = bodies[i];
            // A body destroyed since the copy has nothing to take the result.
            if (!EngineObject.IsAlive(body)) continue;
            ref BodyJobData d = ref _bodyData[i];
            body.Position = d.position;
            body.Velocity = d.velocity;
            body.Rotation = d.rotation;
        }
    }

    private int BodyCount => Math.Min((Bodies ?? Array.Empty<Rigidbody?>()).Length, _bodyData.IsCreated ? _bodyData.Length : 0);

    private bool HasSplineMirror(out Spline spline)
    {
        spline = FollowSpline!;
        // Without a mirrored curve there is nothing to follow; the bodies are left to physics.
        return EngineObject.IsAlive(FollowSpline) && FollowSpline.NativePoints.IsCreated && FollowSpline.NativePoints.Length > 0;
    }
}
