using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>World poses along a track spline by arc length, and the arc length of the point nearest to a world position.</summary>
public class PlatformSampler : Component
{
    public TrackSpline? platformSpline;

    private TrackSpline Spline => platformSpline
        ?? throw new InvalidOperationException($"PlatformSampler on '{SceneObject.HierarchyPath}' has no platform spline.");

    /// <summary>World pose at a distance from the spline start; fails outside [0, spline length].</summary>
    public Pose Sample(float d)
    {
        var spline = Spline;
        var s = spline.GetSample(d);
        var placement = spline.SceneObject;
        return new Pose(placement.TransformPoint(s.Location), placement.Rotation * s.Rotation);
    }

    /// <summary>Arc length from the spline start of the spline point nearest to a world position.</summary>
    public float Project(Vec3 pos)
    {
        var spline = Spline;
        var s = spline.GetProjectionSample(spline.SceneObject.InverseTransformPoint(pos));
        return s.DistanceInCurve + TrackSplineSamplingUtilities.GetCurveOffsets(spline, s.Curve).Length;
    }

    public float GetSplineLength() => Spline.Length;
}
