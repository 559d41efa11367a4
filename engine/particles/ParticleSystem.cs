namespace Morrowick.Engine;

/// <summary>
/// Emits and simulates particles (rate over time and bursts, lifetime, speed, size, colour over life, gravity,
/// shape, local or world space), after the animators each frame; no allocation per frame once warm. At most
/// <see cref="MaxParticles"/> live at once: emission past it is dropped, and <see cref="SetParticles"/> keeps the
/// first ones. Positions are in the simulation space (local ones relative to the object, its scale ignored).
/// </summary>
public sealed class ParticleSystem : Component, IAnimated
{
    /// <summary>Largest allowed <see cref="MaxParticles"/>.</summary>
    public const int MaxParticlesLimit = 1_000_000;
    public static readonly Vec3 Gravity = new(0f, -9.81f, 0f);

    private static uint _seedCounter = 0x9E3779B9u;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 1000;
    private ParticleSimulationSpace _space = ParticleSimulationSpace.Local;
    private uint _random;
    private float _cycleTime;
    private float _emitCarry;
    private bool _cycleFresh;
    private bool _playedOnce;
    private bool _awakePending;
    private bool _registered;
    private RenderRegistry? _drawn;

    public ParticleSystem()
    {
        _seedCounter = unchecked(_seedCounter * 1664525u + 1013904223u);
        _random = _seedCounter == 0 ? 1u : _seedCounter;
    }

    // ---- settings ----

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;

    /// <summary>Starts playing at its first step after it is first enabled (unless played or stopped before).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Destroys the object once a finished (non-looping or stopped) system has no particles left.</summary>
    public bool DestroyWhenFinished { get; set; }
    public bool UseRealTime { get; set; }

    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of the world gravity (0 = none).</summary>
    public float GravityModifier { get; set; }

    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShapeType Shape { get; set; } = ParticleShapeType.Cone;
    public float ShapeRadius { get; set; } = 1f;
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Size multiplier over normalised age, or null.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier over normalised age, or null.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Seed of the random choices (set it for a repeatable effect).</summary>
    public uint RandomSeed { get => _random; set => _random = value == 0 ? 1u : value; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0 || value > MaxParticlesLimit)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The maximum particle count must be between 0 and {MaxParticlesLimit}.");
            _maxParticles = value;
            if (_count > value) _count = value;
        }
    }

    /// <summary>Changing the space converts the live particles so they stay where they are.</summary>
    public ParticleSimulationSpace SimulationSpace
    {
        get => _space;
        set
        {
            if (_space == value) return;
            if (_count > 0 && IsAlive(this))
            {
                Vec3 origin = SceneObject.Position;
                Quat rot = SceneObject.Rotation, inv = Quat.Inverse(rot);
                for (int i = 0; i < _count; i++)
                {
                    ref var p = ref _particles[i];
                    if (value == ParticleSimulationSpace.World) { p.Position = origin + rot * p.Position; p.Velocity = rot * p.Velocity; }
                    else { p.Position = inv * (p.Position - origin); p.Velocity = inv * p.Velocity; }
                }
            }
            _space = value;
        }
    }

    // ---- state ----

    /// <summary>Playing: emitting, or a finished cycle whose particles are still alive.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => _count;

    /// <summary>Playing or holding live particles.</summary>
    public bool IsAlive() => IsPlaying || _count > 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _cycleTime;

    public void Play()
    {
        _awakePending = false;
        if (!IsEmitting) { _cycleTime = 0f; _emitCarry = 0f; _cycleFresh = true; }
        IsPlaying = true;
        IsEmitting = true;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _awakePending = false;
        IsEmitting = false;
        if (clear) _count = 0;
        if (_count == 0) IsPlaying = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Makes room now for the most particles the settings can keep alive, so a later burst allocates nothing.</summary>
    public void ReserveForSettings() => EnsureCapacity(ExpectedPeak());

    /// <summary>Emits up to <paramref name="count"/> particles now; returns how many fitted under the maximum.</summary>
    public int Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "Cannot emit a negative number of particles.");
        int n = Math.Min(count, _maxParticles - _count);
        if (n <= 0) return 0;
        EnsureCapacity(_count + n);
        bool world = _space == ParticleSimulationSpace.World && IsAlive(this);
        Vec3 origin = world ? SceneObject.Position : Vec3.Zero;
        Quat rot = world ? SceneObject.Rotation : Quat.Identity;
        for (int i = 0; i < n; i++)
        {
            ShapePoint(out Vec3 pos, out Vec3 dir);
            float life = MathF.Max(0.0001f, StartLifetime.Pick(NextUnit()));
            float size = StartSize.Pick(NextUnit());
            float speed = StartSpeed.Pick(NextUnit());
            var p = new Particle
            {
                Position = origin + rot * pos,
                Velocity = rot * (dir * speed),
                RemainingLifetime = life,
                StartLifetime = life,
                StartSize = size,
                StartColor = StartColor,
            };
            Derive(ref p);
            _particles[_count++] = p;
        }
        return n;
    }

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Replaces the live particles with these (the first <see cref="MaxParticles"/>; ones with no
    /// lifetime left are dropped).</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        int n = Math.Min(particles.Length, _maxParticles);
        EnsureCapacity(n);
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            if (!(particles[i].RemainingLifetime > 0f)) continue;
            _particles[w++] = particles[i];
        }
        _count = w;
    }

    /// <summary>A particle position in world space.</summary>
    public Vec3 ToWorld(Vec3 position) =>
        _space == ParticleSimulationSpace.World ? position : SceneObject.Position + SceneObject.Rotation * position;

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (!_registered) { EngineHost.Require().GetSystem<AnimationSystem>().Add(this); _registered = true; }
        _drawn = RenderRegistry.Join(this);
        // Decided at the first step, so settings made right after AddComponent count.
        if (!_playedOnce) _awakePending = true;
        _playedOnce = true;
    }

    protected internal override void OnDisable() => Unregister();
    protected internal override void OnDestroy() => Unregister();

    private void Unregister()
    {
        _drawn = RenderRegistry.Leave(_drawn, this);
        if (!_registered) return;
        EngineHost.Current?.GetSystem<AnimationSystem>().Remove(this);
        _registered = false;
    }

    void IAnimated.Animate(float gameDelta, float realDelta) => Simulate(UseRealTime ? realDelta : gameDelta);

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages and moves the particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (_awakePending)
        {
            _awakePending = false;
            // Sized once for what the settings can keep alive, so the first burst in play allocates nothing.
            EnsureCapacity(ExpectedPeak());
            if (PlayOnAwake) Play();
        }
        if (!(deltaTime > 0f)) return;
        Vec3 g = Gravity * GravityModifier;
        if (_space == ParticleSimulationSpace.Local && GravityModifier != 0f && IsAlive(this))
            g = Quat.Inverse(SceneObject.Rotation) * g;

        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= deltaTime;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += g * deltaTime;
            p.Position += p.Velocity * deltaTime;
            Derive(ref p);
            _particles[w++] = p;
        }
        _count = w;

        if (IsEmitting) RunEmission(deltaTime);

        if (!IsEmitting && IsPlaying && _count == 0)
        {
            IsPlaying = false;
            if (DestroyWhenFinished && IsAlive(this)) Destroy(SceneObject);
        }
    }

    private void RunEmission(float dt)
    {
        float start = _cycleTime;
        float end = start + dt;
        float duration = MathF.Max(0.0001f, Duration);
        bool fresh = _cycleFresh;
        _cycleFresh = false;
        if (EmissionEnabled)
        {
            float emitUntil = Loop ? end : MathF.Min(end, duration);
            _emitCarry += RateOverTime * MathF.Max(0f, emitUntil - start);
            int n = (int)_emitCarry;
            if (n > 0) { _emitCarry -= n; Emit(n); }
            EmitBursts(start, MathF.Min(emitUntil, duration), fresh);
        }
        if (end >= duration)
        {
            if (Loop)
            {
                _cycleTime = end - duration * MathF.Floor(end / duration);
                if (EmissionEnabled) EmitBursts(0f, _cycleTime, true);
            }
            else
            {
                _cycleTime = duration;
                IsEmitting = false;
            }
        }
        else _cycleTime = end;
    }

    /// <summary>Emits the bursts due in (from, to], or [from, to] at the start of a cycle.</summary>
    private void EmitBursts(float from, float to, bool includeFrom)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.Time + c * burst.Interval;
                if (at > to) break;
                if (at > from || (includeFrom && at >= from)) Emit(burst.Count);
            }
        }
    }

    private void Derive(ref Particle p)
    {
        float age = p.NormalizedAge;
        p.Size = SizeOverLifetime is null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(age);
        p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(age);
    }

    private int ExpectedPeak()
    {
        float life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        double peak = EmissionEnabled ? Math.Ceiling(Math.Max(0f, RateOverTime) * Math.Max(0f, life)) : 0;
        foreach (var b in Bursts) peak += (double)Math.Max(0, b.Count) * Math.Max(1, b.Cycles);
        return (int)Math.Min(peak, _maxParticles);
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed) return;
        int size = Math.Max(16, _particles.Length * 2);
        while (size < needed) size *= 2;
        Array.Resize(ref _particles, Math.Min(size, Math.Max(needed, _maxParticles)));
    }

    private float NextUnit()
    {
        uint x = _random;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vec3 RandomDirection()
    {
        float z = NextUnit() * 2f - 1f;
        float a = NextUnit() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vec3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void ShapePoint(out Vec3 position, out Vec3 direction)
    {
        switch (Shape)
        {
            case ParticleShapeType.Sphere:
                direction = RandomDirection();
                position = direction * (ShapeRadius * MathF.Cbrt(NextUnit()));
                break;
            case ParticleShapeType.Cone:
            {
                float a = NextUnit() * 2f * MathF.PI;
                float d = MathF.Sqrt(NextUnit());
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                position = new Vec3(cos * d * ShapeRadius, sin * d * ShapeRadius, 0f);
                // Particles at the rim lean out by the full angle, those at the centre go straight.
                float tilt = Mathf.Clamp(ShapeAngle, 0f, 90f) * Mathf.Deg2Rad * (ShapeRadius > 0f ? d : NextUnit());
                direction = new Vec3(cos * MathF.Sin(tilt), sin * MathF.Sin(tilt), MathF.Cos(tilt));
                break;
            }
            default:
                position = Vec3.Zero;
                direction = RandomDirection();
                break;
        }
    }
}
