using Morrowick.Engine;

namespace VantrySpline;

/// <summary>
/// Keeps an emitter's live particles on a spline: late in every frame they are read into a native cache,
/// snapped and turned along the curve by a parallel job, and written back.
/// </summary>
public class ParticleFollowSpline : Component
{
    private const int BatchSize = 64;

    public ParticleSystem? TargetParticleEmitter;
    public Spline? TargetSpline;
    public bool FollowPosition;
    public bool FollowVelocity;
    public bool FollowRotation;
    public NativeArray<Particle> _particleCache;

    public struct ParticlesSplineFollow : IJobParallelFor
    {
        public NativeArray<Particle> Particles;
        public NativeArray<SplinePoint> Points;
        public SplineMode Mode;
        public CoordinateSpace SplineSpace;
        public Mat4 worldToLocalMatrix, localToWorldMatrix;
        public bool ClosedSpline;
        public bool FollowPosition;
        public bool FollowVelocity;
        public bool FollowRotation;

        public void Execute(int index)
        {
            ref Particle p = ref Particles[index];
            SplinePoint s = Spline.JobSafe_SampleNearest(Points, Mode, SplineSpace, localToWorldMatrix, worldToLocalMatrix,
                ClosedSpline, p.Position, out Vec3 f);
            if (FollowPosition) p.Position = s.position;
            // Not rescaled: a particle moving across the curve slows down.
            if (FollowVelocity) p.Velocity = Spline.VectorProject(p.Velocity, f);
            if (FollowRotation) p.Rotation3D = Quat.LookRotation(f, s.rotation * Vec3.Forward).EulerAngles;
        }
    }

    protected override void OnEnable()
    {
        if (TargetParticleEmitter != null) EnsureParticleCache();
    }

    protected override void OnDisable()
    {
        if (_particleCache.IsCreated) _particleCache.Dispose();
        _particleCache = default;
    }

    protected override void OnLateUpdate()
    {
        if (!FollowPosition && !FollowVelocity && !FollowRotation) return;
        if (!EngineObject.IsAlive(TargetParticleEmitter) || !EngineObject.IsAlive(TargetSpline)) return;
        EnsureParticleCache();
        UpdateEditor();
    }

    /// <summary>Makes the cache hold at least the emitter's maximum particle count.</summary>
    public void EnsureParticleCache()
    {
        ParticleSystem? emitter = TargetParticleEmitter;
        if (emitter == null) return;
        int max = emitter.MaxParticles;
        if (_particleCache.IsCreated && _particleCache.Length >= max) return;
        if (_particleCache.IsCreated) _particleCache.Dispose();
        _particleCache = new NativeArray<Particle>(max, Allocator.Persistent);
    }

    /// <summary>Reads the live particles, moves them along the spline in a job and writes them back.</summary>
    public void UpdateEditor()
    {
        ParticleSystem? emitter = TargetParticleEmitter;
        Spline? spline = TargetSpline;
        if (emitter == null || spline == null || !_particleCache.IsCreated) return;
        if (!spline.NativePoints.IsCreated || spline.NativePoints.Length == 0) return;
        // Switch to world space before reading: the switch converts the live particles, and the job and
        // the write-back both take positions as world coordinates.
        emitter.SimulationSpace = ParticleSimulationSpace.World;
        int n = emitter.GetParticles(_particleCache.AsSpan());
        var job = new ParticlesSplineFollow
        {
            Particles = _particleCache,
            FollowPosition = FollowPosition,
            FollowVelocity = FollowVelocity,
            FollowRotation = FollowRotation,
        };
        spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        job.Schedule(n, BatchSize).Complete();
        emitter.SetParticles(_particleCache.AsReadOnlySpan()[..n]);
    }
}
