using Morrowick.Engine;

namespace VantrySpline;

// Mode, space and closure changes and point edits. None of them refreshes the native mirror.
public partial class Spline
{
    /// <summary>Changes the mode; switching to Bezier pads the array to 3K + 1 points.</summary>
    public void SetSplineMode(SplineMode newMode)
    {
        if (newMode == Mode) return;
        Mode = newMode;
        Version++;
        if (newMode != SplineMode.Bezier) return;
        int n = Points.Length;
        int r = (n - 1) % 3;
        int add = r == 2 ? 1 : r == 1 ? 2 : 0;
        if (add == 0) return;
        SplinePoint last = GetPoint(1f);
        Vec3 dir = GetForward(1f);
        ResizePointArray(n + add);
        for (int k = 1; k <= add; k++)
            Points[n + k - 1] = new SplinePoint(last.position + dir * k, last.rotation, last.scale);
    }

    /// <summary>Changes the space; with <paramref name="updatePoints"/> the curve keeps its world placement.</summary>
    public void SetSplineSpace(CoordinateSpace space, bool updatePoints)
    {
        if (space == SplineSpace) return;
        if (updatePoints)
        {
            if (space == CoordinateSpace.World)
            {
                Mat4 m = GetLocalToWorldMatrix();
                for (int i = 0; i < Points.Length; i++) Points[i] = JobSafe_TransformSplinePoint(Points[i], m);
            }
            else
            {
                Mat4 m = GetWorldToLocalMatrix();
                for (int i = 0; i < Points.Length; i++) Points[i] = JobSafe_InverseTransformSplinePoint(Points[i], m);
            }
        }
        SplineSpace = space;
        Version++;
    }

    /// <summary>Opens or closes the spline, adding or removing the closing points.</summary>
    public void SetSplineClosed(bool closed)
    {
        if (closed == ClosedSpline) return;
        // A closed Bezier spline needs one real segment besides the closing one.
        if (closed && Mode == SplineMode.Bezier && Points.Length < 2)
            throw new InvalidOperationException(
                $"Cannot close a Bezier spline of {Points.Length} point(s); it needs at least 2 before closing.");
        ClosedSpline = closed;
        Version++;
        int grow = Mode == SplineMode.Bezier ? 3 : Mode == SplineMode.Linear ? 1 : 0;
        if (grow == 0) return;
        if (closed)
        {
            ResizePointArray(Points.Length + grow);
            EnsureSplineStaysClosed();
        }
        else
        {
            ResizePointArray(Points.Length - grow);
        }
    }

    /// <summary>Rewrites the closing points of a closed spline from the points they copy.</summary>
    public void EnsureSplineStaysClosed()
    {
        if (!ClosedSpline) return;
        int n = Points.Length;
        if (Mode == SplineMode.Linear)
        {
            if (n < 1) return;
            Points[n - 1] = Points[0];
        }
        else if (Mode == SplineMode.Bezier)
        {
            // Too short for the closing layout: leave the points as they are.
            if (n < 5) return;
            SplinePoint lastAnchor = Points[n - 4];
            Points[n - 3] = new SplinePoint(2f * lastAnchor.position - Points[n - 5].position, lastAnchor.rotation, lastAnchor.scale);
            SplinePoint first = Points[0];
            Points[n - 2] = new SplinePoint(2f * first.position - Points[1].position, first.rotation, first.scale);
            Points[n - 1] = first;
        }
    }

    /// <summary>Inserts the curve's own sample at the projection of the placing point's position.</summary>
    public void InsertPoint(SplinePoint placingPoint)
    {
        float t = ProjectOnSpline_t(placingPoint.position);
        int idx = GetPointIndexFromTime(t);
        SplinePoint s = GetPoint(t);
        Vec3 dir = GetForward(t);
        if (SplineSpace == CoordinateSpace.Local)
        {
            s = InverseTransformSplinePoint(s);
            dir = Quat.Inverse(GetWorldRotation()) * dir;
        }
        if (!(t > 0f && t < 1f)) return;
        var list = new List<SplinePoint>(Points.Length + 3);
        list.AddRange(Points);
        switch (Mode)
        {
            case SplineMode.Linear:
            case SplineMode.BSpline:
                list.Insert(Math.Min(idx + 1, list.Count), s);
                break;
            case SplineMode.Bezier:
            {
                // Landing on the last anchor leaves no segment to split.
                if (idx < 0 || idx + 3 >= Points.Length) return;
                float d = MathF.Min(Vec3.Distance(s.position, Points[idx].position), Vec3.Distance(s.position, Points[idx + 3].position));
                list.Insert(idx + 2, new SplinePoint(s.position - dir * (d * 0.25f), s.rotation, s.scale));
                list.Insert(idx + 3, s);
                list.Insert(idx + 4, new SplinePoint(s.position + dir * (d * 0.25f), s.rotation, s.scale));
                break;
            }
        }
        Points = list.ToArray();
    }

    public void ReversePoints()
    {
        int n = Points.Length;
        if (n < 2) return;
        for (int i = 0; i < n / 2; i++) (Points[i], Points[n - 1 - i]) = (Points[n - 1 - i], Points[i]);
    }

    /// <summary>Turns every point to face along the curve, with up (0, 1, 0).</summary>
    public void SetSplinePointsRotationForward()
    {
        bool wasLocal = SplineSpace == CoordinateSpace.Local;
        if (wasLocal) SetSplineSpace(CoordinateSpace.World, true);
        for (int i = 0; i < Points.Length; i++)
        {
            Vec3 p = Points[i].position;
            Vec3 f = GetForward(ProjectOnSpline_t(p));
            Points[i] = new SplinePoint(p, Quat.LookRotation(f, Vec3.Up), Points[i].scale);
        }
        if (wasLocal) SetSplineSpace(CoordinateSpace.Local, true);
    }
}
