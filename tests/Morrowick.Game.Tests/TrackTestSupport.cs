using Morrowick.Engine;

namespace Morrowick.Game.Tests;

/// <summary>Small track pieces built in code for the track and player tests.</summary>
internal static class TrackTestSupport
{
    public static TrackSpline StraightSpline(string name, params Vec3[] points)
    {
        var spline = new SceneObject(name).AddComponent<TrackSpline>();
        spline.SetStraightPath(points);
        return spline;
    }

    public static PlatformSampler Platform(TrackSpline spline)
    {
        var sampler = new SceneObject(spline.SceneObject.Name + " Sampler").AddComponent<PlatformSampler>();
        sampler.platformSpline = spline;
        return sampler;
    }

    /// <summary>A flat profile from x = −width/2 to +width/2 with samples every <paramref name="step"/>.</summary>
    public static CurvedMeshSampler FlatProfile(float width = 6f, float step = 0.5f)
    {
        var profile = new SceneObject("Profile").AddComponent<CurvedMeshSampler>();
        int n = (int)MathF.Round(width / step);
        for (int i = 0; i <= n; i++)
            profile.samples.Add(new CurvedMeshSampler.Sample(new Vec3(-width / 2f + i * step, 0f, 0f), Vec3.Up, i * step));
        return profile;
    }

    /// <summary>A direction in the y–z plane pitched down by <paramref name="degrees"/> (negative: uphill).</summary>
    public static Vec3 Pitched(float degrees) =>
        new(0f, -MathF.Sin(degrees * Mathf.Deg2Rad), MathF.Cos(degrees * Mathf.Deg2Rad));
}
