using Morrowick.Engine;
using Morrowick.Game;

/// <summary>A track-spline sample with its world placement and its position along the whole spline.</summary>
public readonly struct TrackSplineBetterSample
{
    public TrackSplineBetterSample(TrackCurveSample curveSample, Vec3 worldLocation, Quat worldRotation, float distanceInSpline, float timeInSpline)
    {
        CurveSample = curveSample;
        WorldLocation = worldLocation;
        WorldRotation = worldRotation;
        DistanceInSpline = distanceInSpline;
        TimeInSpline = timeInSpline;
    }

    /// <summary>The raw sample in the spline's local space.</summary>
    public readonly TrackCurveSample CurveSample;
    public readonly Vec3 WorldLocation;
    public readonly Quat WorldRotation;

    /// <summary>Arc length from the spline start.</summary>
    public readonly float DistanceInSpline;

    /// <summary>Index of the sample's curve plus the time within it.</summary>
    public readonly float TimeInSpline;
}
