using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

/// <summary>
/// The evaluation's rotation blends against slerp and de Casteljau worked in double precision: unit
/// results, the end rotations at t = 0 and 1, an angle from the start that grows with t, and within a
/// few float roundings of the exact rotation over every angle between the blended rotations.
/// </summary>
public class SlerpAccuracyTests
{
    // A few float roundings of a unit quaternion's components, as an angle in radians.
    private const double Tight = 1e-6;

    private readonly record struct Q(double X, double Y, double Z, double W)
    {
        public static Q Of(Quat q) => new(q.X, q.Y, q.Z, q.W);
        public double Dot(Q o) => X * o.X + Y * o.Y + Z * o.Z + W * o.W;
        public double Norm => Math.Sqrt(Dot(this));
        public Q Times(double s) => new(X * s, Y * s, Z * s, W * s);
        public Q Plus(Q o) => new(X + o.X, Y + o.Y, Z + o.Z, W + o.W);
        public Q Unit => Times(1.0 / Norm);
    }

    private static Q ExactSlerp(Q a, Q b, double t)
    {
        a = a.Unit;
        b = b.Unit;
        double cos = a.Dot(b);
        if (cos < 0) { b = b.Times(-1); cos = -cos; }
        double theta = Math.Acos(Math.Min(1.0, cos));
        if (theta < 1e-12) return a;
        double s = Math.Sin(theta);
        return a.Times(Math.Sin((1 - t) * theta) / s).Plus(b.Times(Math.Sin(t * theta) / s));
    }

    /// <summary>The rotation angle between two quaternions, q and −q being the same rotation.</summary>
    private static double Angle(Q a, Q b) => 2.0 * Math.Acos(Math.Min(1.0, Math.Abs(a.Unit.Dot(b.Unit))));

    private static void Close(Q exact, Quat got, string what)
    {
        Q g = Q.Of(got);
        Assert.True(Math.Abs(g.Norm - 1.0) < 1e-6, $"{what}: {got} is not unit (norm {g.Norm:R})");
        double angle = Angle(exact, g);
        Assert.True(angle < Tight, $"{what}: {got} is {angle:E2} rad from the exact rotation");
    }

    // The rotation the blends start from and the axis they turn about, then the angles between the blended rotations.
    public static TheoryData<float, float, float, float> Pairs => new()
    {
        { 0f, 0f, 0f, 0f }, { 0.001f, 0f, 1f, 0f }, { 0.1f, 1f, 0f, 0f }, { 1f, 0f, 1f, 0f }, { 7f, 0f, 1f, 0f },
        { 30f, 1f, 1f, 0f }, { 73f, 0f, 0f, 1f }, { 74f, 0f, 0f, 1f }, { 90f, 1f, 2f, 3f }, { 150f, -1f, 0f, 1f },
        { 179.9f, 0f, 1f, 0f }, { 180f, 1f, 0f, 0f }, { 250f, 0f, 1f, 1f }, { 359.5f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Linear_rotation_is_slerp(float degrees, float ax, float ay, float az)
    {
        Quat a = Quat.Euler(20f, 35f, -10f);
        Quat b = Quat.AngleAxis(degrees, new Vec3(ax, ay, az)) * a;
        // Four points, so t = f / 4 lands on the first segment at exactly f.
        var pts = new[] { new SplinePoint(Vec3.Zero, a, Vec3.One), new SplinePoint(Vec3.Right, b, Vec3.One), P(2), P(3) };
        using var native = Native(pts);
        Quat Sample(float f) => Spline.JobSafe_GetPoint(native, SplineMode.Linear, CoordinateSpace.World, Mat4.Identity, false, f / 4f).rotation;

        Assert.True(Angle(Q.Of(a), Q.Of(Sample(0f))) < 3e-7, $"{degrees}°: t = 0 is not the first rotation");
        Assert.True(Angle(Q.Of(b), Q.Of(Sample(1f))) < 3e-7, $"{degrees}°: t = 1 is not the second rotation");
        double last = 0;
        foreach (float f in Fractions())
        {
            Quat got = Sample(f);
            Close(ExactSlerp(Q.Of(a), Q.Of(b), f), got, $"{degrees}° at {f}");
            double fromStart = Angle(Q.Of(a), Q.Of(got));
            Assert.True(fromStart >= last - 1e-6, $"{degrees}° at {f}: the angle from the start went back from {last:R} to {fromStart:R}");
            last = fromStart;
        }
    }

    private static IEnumerable<float> Fractions()
    {
        yield return 1f / 1024f;
        for (int k = 1; k < 16; k++) yield return k / 16f;
        yield return 1023f / 1024f;
    }

    // The four control rotations' steps: the angle of each step in degrees, about a turning axis.
    public static TheoryData<float, float, float> Controls => new()
    {
        { 0f, 0f, 0f }, { 0.01f, 0.02f, 0.01f }, { 7f, 7f, 7f }, { 20f, -35f, 50f }, { 60f, 70f, 75f },
        { 90f, 10f, 120f }, { 170f, 175f, 179f }, { 200f, 5f, 300f },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Bezier_rotation_is_de_casteljau_of_slerps(float s1, float s2, float s3)
    {
        Quat q0 = Quat.Euler(-15f, 80f, 5f);
        Quat q1 = Quat.AngleAxis(s1, new Vec3(0f, 1f, 0.2f)) * q0;
        Quat q2 = Quat.AngleAxis(s2, new Vec3(1f, 0.3f, 0f)) * q1;
        // The last control written as −q: the same rotation on the other side of the sphere.
        Quat q3 = Quat.AngleAxis(s3, new Vec3(0.2f, -1f, 0.5f)) * q2;
        q3 = new Quat(-q3.X, -q3.Y, -q3.Z, -q3.W);
        Q e0 = Q.Of(q0), e1 = Q.Of(q1), e2 = Q.Of(q2), e3 = Q.Of(q3);

        Assert.True(Angle(e0, Q.Of(Spline.QuadraticInterpolate(q0, q1, q2, q3, 0f))) < 3e-7, $"{s1}, {s2}, {s3}: t = 0 is not the first control");
        Assert.True(Angle(e3, Q.Of(Spline.QuadraticInterpolate(q0, q1, q2, q3, 1f))) < 3e-7, $"{s1}, {s2}, {s3}: t = 1 is not the last control");
        foreach (float t in Fractions())
        {
            Q a = ExactSlerp(e0, e1, t), b = ExactSlerp(e1, e2, t), c = ExactSlerp(e2, e3, t);
            Q exact = ExactSlerp(ExactSlerp(a, b, t), ExactSlerp(b, c, t), t);
            Close(exact, Spline.QuadraticInterpolate(q0, q1, q2, q3, t), $"{s1}, {s2}, {s3} at {t}");
        }
    }
}
