using Morrowick.Engine;
using VantrySpline;

namespace VantrySpline.Tests;

/// <summary>
/// Open spline ends: the job-safe evaluation keeps heading the way the last stretch goes, so meshes
/// built past the last point keep facing outward whichever way the curve ends.
/// </summary>
public class OpenEndTests : HostTest
{
    public enum Shape { BoxSmooth, BoxHard, Tube }

    /// <summary>An arc that leaves the origin heading +z and turns by <paramref name="turnDegrees"/>, climbing a little;
    /// each point faces the way the arc heads there.</summary>
    private static SplinePoint[] Arc(int count, float turnDegrees)
    {
        var pts = new SplinePoint[count];
        Vec3 p = Vec3.Zero;
        for (int k = 0; k < count; k++)
        {
            float h = turnDegrees * Mathf.Deg2Rad * k / (count - 1);
            Vec3 heading = new(MathF.Sin(h), 0f, MathF.Cos(h));
            pts[k] = new SplinePoint(p, Quat.LookRotation(heading, Vec3.Up), Vec3.One);
            p += heading * 1.5f + new Vec3(0f, 0.1f, 0f);
        }
        return pts;
    }

    private static Vec3 LastHeading(SplinePoint[] pts) => (pts[^1].position - pts[^2].position).Normalized;

    public static TheoryData<SplineMode, float> Ends()
    {
        var data = new TheoryData<SplineMode, float>();
        foreach (SplineMode mode in new[] { SplineMode.Linear, SplineMode.Bezier, SplineMode.BSpline })
            foreach (float turn in new[] { 0f, 90f, -90f, 180f, 135f })
                data.Add(mode, turn);
        return data;
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void Job_safe_end_keeps_the_last_stretchs_heading(SplineMode mode, float turn)
    {
        SplinePoint[] pts = Arc(40, turn);
        using var native = new NativeArray<SplinePoint>(pts, Allocator.Persistent);
        Vec3 last = LastHeading(pts);
        Vec3 GP(float t) => Spline.JobSafe_GetPoint(native, mode, CoordinateSpace.World, Mat4.Identity, false, t).position;
        foreach (float t in new[] { 0.95f, 0.9999f, 1f, 1.5f })
        {
            Vec3 f = Spline.JobSafe_GetForward(native, mode, CoordinateSpace.World, Mat4.Identity, false, t);
            Assert.True(Vec3.Dot(f, last) > 0.9f, $"forward at t = {t} is {f.ToString("F3")}, the last stretch heads {last.ToString("F3")}");
        }
        // The end lies ahead of the samples just before it, never behind them.
        Assert.True(Vec3.Dot(GP(1f) - GP(0.999f), last) >= 0f);
        Assert.True(Vec3.Dot(GP(1f) - GP(0.99f), last) >= 0f);
        Assert.True(Vec3.Dot(GP(1f) - GP(0.95f), last) > 0f);
    }

    [Fact]
    public void Local_space_end_heading_is_mapped_too()
    {
        SplinePoint[] pts = Arc(6, 90f);
        using var native = new NativeArray<SplinePoint>(pts, Allocator.Persistent);
        Mat4 turned = Mat4.TRS(new Vec3(5, 0, 0), Quat.Euler(0, 90, 0), Vec3.One * 2f);
        Vec3 f = Spline.JobSafe_GetForward(native, SplineMode.Linear, CoordinateSpace.Local, turned, false, 1f);
        Vec3 expected = turned.MultiplyVector(LastHeading(pts)).Normalized;
        Assert.True(Vec3.Dot(f, expected) > 0.999f, $"forward {f.ToString("F3")}, expected {expected.ToString("F3")}");
    }

    public static TheoryData<SplineMode, float, Shape> Meshes()
    {
        var data = new TheoryData<SplineMode, float, Shape>();
        foreach (var row in Ends())
            foreach (Shape shape in Enum.GetValues<Shape>())
                data.Add((SplineMode)row[0], (float)row[1], shape);
        return data;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_faces_outward_to_the_end(SplineMode mode, float turn, Shape shape)
    {
        SplinePoint[] pts = Arc(40, turn);
        var splineObject = new SceneObject("spline");
        var spline = splineObject.AddComponent<Spline>();
        spline.SetSplineMode(mode);
        spline.Points = pts;
        spline.UpdateNative();

        var obj = new SceneObject("builder");
        obj.AddComponent<MeshHolder>();
        SplineMeshBuilder b = shape == Shape.Tube ? obj.AddComponent<SplineMeshBuilder_Tube>() : obj.AddComponent<SplineMeshBuilder>();
        b.SplineReference = spline;
        b.scaleMult = shape == Shape.Tube ? new Vec3(0.4f, 0.4f, 1f) : new Vec3(1f, 0.5f, 1f);
        if (shape == Shape.BoxHard) b.MeshNormalsMode = SplineMeshBuilder.MeshBuilderNormals.Hard;
        b.ForceImmediateRebuild();
        Mesh m = obj.GetComponent<MeshHolder>()!.Mesh!;

        // The curve itself, densely, to tell outward from inward on faces whose vertex normals do not say.
        var axis = new Vec3[2049];
        for (int i = 0; i < axis.Length; i++)
            axis[i] = Spline.JobSafe_GetPoint(spline.NativePoints, mode, CoordinateSpace.World, Mat4.Identity, false, i / 2048f).position;

        var v = m.Vertices;
        var n = m.Normals;
        var tris = m.Triangles;
        int checkedFaces = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            Vec3 face = Vec3.Cross(v[ib] - v[ia], v[ic] - v[ia]);
            if (face.Magnitude < 1e-5f) continue; // the repeated samples at a resting end add zero-area faces
            face = face.Normalized;
            checkedFaces++;
            Vec3 centre = (v[ia] + v[ib] + v[ic]) / 3f;
            Vec3 sumNormal = n[ia] + n[ib] + n[ic];
            if (MathF.Abs(Vec3.Dot(face, sumNormal.Normalized)) > 0.5f)
            {
                // Caps, hard faces, the top and bottom and the tube: winding and normals agree.
                foreach (int k in new[] { ia, ib, ic })
                    Assert.True(Vec3.Dot(face, n[k]) > 0f,
                        $"triangle {i / 3} at {centre.ToString("F2")} faces {face.ToString("F2")} against its vertex normal {n[k].ToString("F2")}");
            }
            else
            {
                // Smooth box sides share the top and bottom normals: the face must point away from the curve.
                Vec3 nearest = axis[0];
                foreach (Vec3 a in axis)
                    if ((a - centre).SqrMagnitude < (nearest - centre).SqrMagnitude) nearest = a;
                Assert.True(Vec3.Dot(face, centre - nearest) > 0f, $"side triangle {i / 3} at {centre.ToString("F2")} faces inward");
            }
        }
        Assert.True(checkedFaces > 100);
    }
}
