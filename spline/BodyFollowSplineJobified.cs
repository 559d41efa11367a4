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
            SplinePoint s = Spline.JobSafe_SampleNearest(Points, Mode, SplineSpace, localToWorldMatrix, worldToLocalMatrix,
                ClosedSpline, body.position, out Vec3 f);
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

    protected override void OnEnable() => _bodyData = new NativeArray<BodyJobData>(BodyList.Length, Allocator.Persistent);

    protected override void OnDisable()
    {
        if (_bodyData.IsCreated) _bodyData.Dispose();
        _bodyData = default;
    }

    protected override void OnStart()
    {
        if (!RandomStart || !HasSplineMirror(out Spline spline)) return;
        UpdateNativeArray();
        var job = new BodyInitializeRandomScatter { Bodies = _bodyData, RandomMinSpeed = RandomMinSpeed, RandomMaxSpeed = RandomMaxSpeed };
        spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        RunOverBodies(job);
    }

    protected override void OnUpdate()
    {
        if (!HasSplineMirror(out Spline spline)) return;
        UpdateNativeArray();
        var job = new BodyFollowSpline
        {
            Bodies = _bodyData,
            FollowPosition = FollowPosition,
            FollowVelocity = FollowVelocity,
            FollowRotation = FollowRotation,
        };
        spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        RunOverBodies(job);
    }

    /// <summary>Runs a job over the bodies' entries at once and writes the result back.</summary>
    private void RunOverBodies<T>(T job) where T : struct, IJobParallelFor
    {
        job.Schedule(Math.Min(BodyList.Length, _bodyData.Length), BatchSize).Complete();
        ReadbackNativeArray();
    }

    /// <summary>Copies every body's position, velocity and rotation into the native array, growing it when
    /// there are more bodies than entries (it never shrinks; extra entries are ignored).</summary>
    public void UpdateNativeArray()
    {
        Rigidbody?[] bodies = BodyList;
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
        Rigidbody?[] bodies = BodyList;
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

    // A list left unset by the scene data counts as empty.
    private Rigidbody?[] BodyList => Bodies ?? Array.Empty<Rigidbody?>();

    private bool HasSplineMirror(out Spline spline)
    {
        spline = FollowSpline!;
        // Without a mirrored curve there is nothing to follow; the bodies are left to physics.
        return EngineObject.IsAlive(FollowSpline) && FollowSpline.NativePoints.IsCreated && FollowSpline.NativePoints.Length > 0;
    }
}
