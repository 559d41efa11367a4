using Morrowick.Engine;
using Morrowick.Game;

/// <summary>Samples of a track spline placed in the world and measured along the whole spline.</summary>
public static class TrackSplineSamplingUtilities
{
    public static TrackSplineBetterSample BetterSampleAtDistance(TrackSpline spline, float d) =>
        ConstructBetterSample(spline, spline.GetSample(d));

    public static TrackSplineBetterSample BetterProject(TrackSpline spline, Vec3 worldPos) =>
        ConstructBetterSample(spline, spline.GetProjectionSample(spline.SceneObject.InverseTransformPoint(worldPos)));

    public static TrackSplineBetterSample ConstructBetterSample(TrackSpline spline, TrackCurveSample curveSample)
    {
        var placement = spline.SceneObject;
        var (length, index) = GetCurveOffsets(spline, curveSample.Curve);
        return new TrackSplineBetterSample(curveSample,
            placement.TransformPoint(curveSample.Location),
            placement.Rotation * curveSample.Rotation,
            curveSample.DistanceInCurve + length,
            curveSample.TimeInCurve + index);
    }

    /// <summary>(sum of the lengths of the curves before <paramref name="curve"/>, their number); (0, 0) for a curve not in the spline.</summary>
    public static (float Length, float Index) GetCurveOffsets(TrackSpline spline, TrackCurve? curve)
    {
        if (curve is null) return (0f, 0f);
        int index = spline.IndexOf(curve);
        return index < 0 ? (0f, 0f) : (spline.GetCurveStart(index), index);
    }
}
