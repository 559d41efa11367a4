/*
 * Moves a player along polylines by distance travelled. PlatformSampler turns a distance into a
 * world pose, and a world position back into the nearest distance, measuring both in its object's
 * local space. PlayerMotor eases its distance towards TargetForwardDistance on each fixed step and
 * places its object at the sampled pose, so it needs a sampler before it steps. SkateBoard keeps
 * its skaters and records the notices sent to it.
 */
using Morrowick.Engine;

// Stand-ins for the track, player, board and event types of the other game folders, so that the
// level-end sequence builds and runs before those land. Removed when the real ones are merged.
namespace Morrowick.Game;

/// <summary>Stand-in: a polyline given in the local space of its own object.</summary>
public class PlatformSampler : Component
{
    public List<Vec3> points = new();

    public Pose Sample(float d)
    {
        float length = GetSplineLength();
        if (d < 0f || d > length)
            throw new ArgumentOutOfRangeException(nameof(d), $"Distance must be between 0 and spline length ({length}). Given distance was {d}.");
        float run = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vec3 a = points[i], b = points[i + 1];
            float seg = Vec3.Distance(a, b);
            // The last segment accepts whatever distance is left, so two or more points give a
            // pose from the loop. With segments of 3 and 4, d = 5 passes the first (run = 3) and
            // gives t = (5 - 3) / 4 = 0.5.
            if (d <= run + seg || i + 2 == points.Count)
            {
                float t = seg > 0f ? (d - run) / seg : 0f;
                Vec3 local = Vec3.Lerp(a, b, t);
                Vec3 dir = seg > 0f ? (b - a) / seg : Vec3.Forward;
                return new Pose(SceneObject.TransformPoint(local), SceneObject.Rotation * Quat.LookRotation(dir, Vec3.Up));
            }
            run += seg;
        }
        // Reached with fewer than two points: there is no segment to follow, so the object's own
        // pose stands in.
        return new Pose(SceneObject.Position, SceneObject.Rotation);
    }

    public float Project(Vec3 pos)
    {
        Vec3 local = SceneObject.InverseTransformPoint(pos);
        float best = float.MaxValue, bestD = 0f, run = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vec3 a = points[i], b = points[i + 1];
            Vec3 ab = b - a;
            float seg = ab.Magnitude;
            // The dot product over the squared length is the share of the segment at the foot of
            // the perpendicular; clamping keeps it between the end points.
            float t = seg > 0f ? Mathf.Clamp01(Vec3.Dot(local - a, ab) / (seg * seg)) : 0f;
            float dist = (a + ab * t - local).SqrMagnitude;
            // The strict comparison keeps the earlier segment on a tie. Without segments the
            // result stays 0.
            if (dist < best) { best = dist; bestD = run + t * seg; }
            run += seg;
        }
        return bestD;
    }

    public float GetSplineLength()
    {
        float run = 0f;
        for (int i = 0; i + 1 < points.Count; i++) run += Vec3.Distance(points[i], points[i + 1]);
        return run;
    }
}

/// <summary>Stand-in: forward motion only.</summary>
public class PlayerMotor : Component
{
    public PlatformSampler? platformSampler;
    public float forwardSpeed;
    public float slopMaxEffectSpeed = 8f;
    public float speedDamp = 8f;
    public bool AdjustSpeedAccordingToThePlatform = true;
    private float _forwardSpeed, _forwardDistance;

    public float ForwardDistance => _forwardDistance;
    public float HorizontalDistance => 0f;
    public float ActualSpeed => _forwardSpeed;
    public PlatformSampler? PlatformSampler => platformSampler;
    public float ForwardSpeed { get => forwardSpeed; set => forwardSpeed = value; }
    public float SpeedDamp { get => speedDamp; set => speedDamp = value; }
    public float TargetForwardDistance { get; set; }
    public float TargetHorizontalDistance { get; set; }
    public bool TargetPositionReached => Mathf.Approximately(_forwardDistance, TargetForwardDistance);

    /// <summary>
    /// Distance and target are kept, but now count along the new path, so a caller has to set both
    /// again.
    /// </summary>
    public void ChangePlatform(PlatformSampler sampler) => platformSampler = sampler;

    public void MoveForwardImmediateToDistance(float distance)
    {
        _forwardDistance = distance;
        var pose = platformSampler!.Sample(distance);
        SceneObject.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>
    /// Sets only the target; the fixed steps do the travelling, along the current path.
    /// </summary>
    public void MoveToPosition(Vec3 position) => TargetForwardDistance = platformSampler!.Project(position);

    protected override void OnFixedStep()
    {
        float wanted = forwardSpeed;
        // The dot product is 1 facing straight down and -1 straight up: a 30 degree descent adds 8
        // * 0.5 = 4, and the same climb takes 4 away.
        if (AdjustSpeedAccordingToThePlatform) wanted += slopMaxEffectSpeed * Vec3.Dot(SceneObject.Forward, Vec3.Down);
        // The floor at 0 makes a steep climb stop the player instead of reversing it.
        _forwardSpeed = MathF.Max(Mathf.MoveTowards(_forwardSpeed, wanted, speedDamp * Time.DeltaTime), 0f);
        _forwardDistance = Mathf.MoveTowards(_forwardDistance, TargetForwardDistance, _forwardSpeed * Time.DeltaTime);
        MoveForwardImmediateToDistance(_forwardDistance);
    }
}

public class Skater : Component { }

/// <summary>Stand-in: records what the riders were told.</summary>
public class SkateBoard : Component
{
    private readonly List<Skater> _skaters = new();
    public IReadOnlyList<Skater> Skaters => _skaters;
    public readonly List<string> Notes = new();
    public float LastSkateAnimSpeed;

    public void AddSkaterForTest(Skater s) => _skaters.Add(s);
    public void NotifySkatersStartedMoving() => Notes.Add("moving");
    public void NotifySkatersStoppedMoving() => Notes.Add("stopped");
    public void NotifySkatersOnAir() => Notes.Add("air");
    public void NotifySkatersCelebration() => Notes.Add("celebrate");
    public void SkatersSetMovingSpeed(float skateAnimSpeed) => LastSkateAnimSpeed = skateAnimSpeed;
}
