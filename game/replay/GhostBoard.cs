using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>
/// A translucent board drawn from a <see cref="GhostTrack"/>: racing, it rides the best run's path from the
/// moment gameplay starts, step for step; watching, it plays a run back on real time. Its points follow the
/// sampled head path back over the board's length. It has no collider and takes no part in the game.
/// </summary>
public sealed class GhostBoard : Component
{
    public int maxSegments = 64;
    public int maxRiders = 24;
    /// <summary>Longer segments are gaps in the path (the move to the ramp), not board.</summary>
    public float maxSegmentLength = 2f;
    public Vec3 lift = new(0f, 0.03f, 0f);

    private readonly List<SceneObject> _segments = new();
    private readonly List<SceneObject> _riders = new();
    private Vec3[] _points = Array.Empty<Vec3>();
    private GhostTrack? _track;
    private bool _watching, _running;
    private float _steps;
    private EventListener<GameplayStartEvent>? _onStart;

    /// <summary>Follows the ghost's head (for a camera).</summary>
    public SceneObject Head { get; private set; } = null!;

    /// <summary>The run has played to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Makes the board's pieces: <paramref name="segment"/> is one deck piece, one unit long along its forward
    /// axis (stretched to each segment); <paramref name="rider"/> a rider standing on it.
    /// </summary>
    public void Build(ObjectTemplate segment, ObjectTemplate? rider)
    {
        Head = new SceneObject("GhostHead", SceneObject);
        _points = new Vec3[maxSegments + 1];
        for (int i = 0; i < maxSegments; i++) _segments.Add(Hidden(segment));
        if (rider is not null)
            for (int i = 0; i < maxRiders; i++) _riders.Add(Hidden(rider));
    }

    protected override void OnCreate()
    {
        _onStart = (_, _) => { if (!_watching && _track is not null) Begin(); };
        EventBus<GameplayStartEvent>.AddListener(_onStart);
    }

    protected override void OnDestroy()
    {
        if (_onStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onStart);
    }

    /// <summary>Races <paramref name="track"/> from the next gameplay start.</summary>
    public void Race(GhostTrack track)
    {
        _track = track;
        _watching = false;
    }

    /// <summary>Plays <paramref name="track"/> back from its start on real time, the game's clock aside.</summary>
    public void Watch(GhostTrack track)
    {
        _track = track;
        _watching = true;
        Begin();
    }

    private void Begin()
    {
        _steps = 0f;
        _running = true;
        Finished = false;
    }

    protected override void OnFixedStep()
    {
        if (_running && !_watching) _steps++;
    }

    protected override void OnUpdate()
    {
        if (_running && _watching) _steps += Time.UnscaledDeltaTime / Time.FixedDeltaTime;
    }

    protected override void OnLateUpdate()
    {
        var track = _track;
        if (_points.Length == 0) return;
        if (!_running || track is null || track.Samples.Count == 0) { HideFrom(0, 0); return; }
        if (_steps >= track.LengthInSteps)
        {
            _running = false;
            Finished = true;
            HideFrom(0, 0);
            return;
        }
        Vec3 head = track.HeadAt(_steps, out int points, out int riders);
        int n = Math.Clamp(points, 1, _points.Length);
        Trail(track, head, n);
        Head.Position = head + lift;
        if (n > 1 && (_points[0] - _points[1]).SqrMagnitude > 1e-8f) Head.Rotation = Quat.LookRotation(_points[0] - _points[1], Vec3.Up);
        int shown = 0;
        for (int k = 0; k + 1 < n && k < _segments.Count; k++)
        {
            Vec3 a = _points[k], b = _points[k + 1];
            Vec3 d = a - b;
            float length = d.Magnitude;
            if (length < 1e-4f || length > maxSegmentLength) continue;
            var seg = _segments[shown++];
            seg.SetPositionAndRotation((a + b) * 0.5f + lift, Quat.LookRotation(d, Vec3.Up));
            seg.LocalScale = new Vec3(1f, 1f, length);
            if (!seg.ActiveSelf) seg.SetActive(true);
        }
        int standing = 0;
        for (int r = 0; r < _riders.Count && r < riders + 1 && r < n; r++)
        {
            var rider = _riders[standing++];
            Vec3 dir = r + 1 < n ? _points[r] - _points[r + 1] : Vec3.Forward;
            rider.SetPositionAndRotation(_points[r] + lift, Quat.LookRotation(dir.SqrMagnitude > 1e-8f ? dir : Vec3.Forward, Vec3.Up));
            if (!rider.ActiveSelf) rider.SetActive(true);
        }
        HideFrom(shown, standing);
    }

    /// <summary>The board's points: from the head back along the sampled path, one spacing apart.</summary>
    private void Trail(GhostTrack track, Vec3 head, int n)
    {
        var samples = track.Samples;
        float spacing = track.PointSpacing;
        int i = Math.Min((int)(_steps / track.StepsPerSample), samples.Count - 1);
        Vec3 from = head;
        Vec3 to = samples[i].Head;
        float segLeft = Vec3.Distance(from, to);
        _points[0] = head;
        for (int k = 1; k < n; k++)
        {
            float need = spacing;
            while (need > segLeft && i > 0)
            {
                need -= segLeft;
                from = to;
                to = samples[--i].Head;
                segLeft = Vec3.Distance(from, to);
            }
            if (need > segLeft) { _points[k] = to; from = to; segLeft = 0f; continue; }
            Vec3 dir = segLeft > 1e-6f ? (to - from) / segLeft : Vec3.Zero;
            from += dir * need;
            segLeft -= need;
            _points[k] = from;
        }
    }

    private void HideFrom(int segments, int riders)
    {
        for (int k = segments; k < _segments.Count; k++) if (_segments[k].ActiveSelf) _segments[k].SetActive(false);
        for (int k = riders; k < _riders.Count; k++) if (_riders[k].ActiveSelf) _riders[k].SetActive(false);
    }

    private SceneObject Hidden(ObjectTemplate template)
    {
        var o = Instantiate(template, SceneObject);
        o.SetActive(false);
        return o;
    }
}
