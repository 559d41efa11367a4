using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>A point of a track spline, in the spline's local space.</summary>
public readonly struct TrackCurveSample
{
    public TrackCurveSample(Vec3 location, Vec3 tangent, Vec3 up, Vec2 scale, float roll, float distanceInCurve, float timeInCurve, TrackCurve curve)
    {
        Location = location;
        Tangent = tangent;
        Up = up;
        Scale = scale;
        Roll = roll;
        DistanceInCurve = distanceInCurve;
        TimeInCurve = timeInCurve;
        Curve = curve;
        Rotation = BuildRotation(tangent, up, roll);
    }

    public Vec3 Location { get; }

    /// <summary>Unit direction of travel.</summary>
    public Vec3 Tangent { get; }

    /// <summary>Unit up hint (interpolated between the curve's ends).</summary>
    public Vec3 Up { get; }

    public Vec2 Scale { get; }

    /// <summary>Degrees about the tangent.</summary>
    public float Roll { get; }

    /// <summary>Arc length from the start of <see cref="Curve"/>.</summary>
    public float DistanceInCurve { get; }

    /// <summary>Bezier parameter within <see cref="Curve"/>, 0 to 1.</summary>
    public float TimeInCurve { get; }

    public TrackCurve Curve { get; }

    /// <summary>Forward along the tangent, up towards the up hint, then turned by the roll about forward.</summary>
    public Quat Rotation { get; }

    public static Quat BuildRotation(Vec3 tangent, Vec3 up, float roll)
    {
        Quat look = Quat.LookRotation(tangent, up);
        return roll == 0f ? look : look * Quat.AngleAxis(roll, Vec3.Forward);
    }

    public override string ToString() =>
        FormattableString.Invariant($"(location {Location}, tangent {Tangent}, distance in curve {DistanceInCurve:F3}, time {TimeInCurve:F3})");
}
