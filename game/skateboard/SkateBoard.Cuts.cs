using Morrowick.Engine;
using VantrySpline;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>Cutting the board across: a slicer's plane, and the fake cut at the end of the level-end flight.</summary>
public sealed partial class SkateBoard
{
    /// <summary>Cuts the board by the plane; the part on its positive side survives, and the head must be on it.</summary>
    public void Slice(Plane plane)
    {
        if (_died) return;
        var points = spline.PointSpan;
        int n = points.Length;
        int i = n - 1;
        while (i >= 0 && plane.GetDistanceToPoint(points[i].position) > 0f) i--;
        firstPointIndexAtNegativeSide = i;

        if (n == 0 || i == n - 1)
        {
            ThrowNewestSkaters(keep: 0);
            ThrowSkater(mainSkater);
            _died = true;
            Haptics.Failure();
            EventBus<PlayerDiedEvent>.Emit(this, default);
            _length = 0f;
            EmitSkaterCount();
            return;
        }
        if (i < 0)
        {
            EmitSkaterCount();
            return;
        }

        float dneg = MathF.Abs(plane.GetDistanceToPoint(points[i].position));
        float dseg = Vec3.Distance(points[i].position, points[i + 1].position);
        int newLength = n - i;
        int e;
        // Dropping the short piece of the head's own segment would leave the head alone: a board with no
        // segment touches nothing, not even the finish line. The short piece is kept instead.
        if (dseg - dneg <= minimumDistanceBetweenSkateBoards && newLength > 2)
        {
            newLength -= 1;
            e = i + 1;
        }
        else
        {
            float t = dseg > 0f ? Mathf.Clamp01(dneg / dseg) : 0f;
            points[i] = SplineExtension.Lerp(points[i], points[i + 1], t);
            UpdateBoxCollider(_boxColliders[i], points[i], points[i + 1]);
            e = i;
        }

        for (int k = 0; k < e; k++) ReturnMemory(_splinePointMemories[k]);
        for (int k = 0; k < newLength; k++)
        {
            points[k] = points[k + e];
            _splinePointMemories[k] = _splinePointMemories[k + e];
        }
        spline.SetPointCount(newLength);
        spline.UpdateNative();
        _splinePointMemories.RemoveRange(newLength, _splinePointMemories.Count - newLength);
        points = spline.PointSpan;

        var tailMemory = _splinePointMemories[0];
        tailMemory.Clear();
        tailMemory.Enqueue(points[0]);
        if (newLength > 1) UpdateMemory(_splinePointMemories[1], points[0], points[1]);

        int dropped = n - newLength;
        for (int k = 0; k < dropped; k++) EngineObject.Destroy(_boxColliders[k].SceneObject);
        for (int k = 0; k < newLength - 1; k++) _boxColliders[k] = _boxColliders[k + e];
        _boxColliders.RemoveRange(newLength - 1, _boxColliders.Count - (newLength - 1));

        ThrowNewestSkaters(keep: n - i - 2);
        UpdateSkatersPoints();
        _length = stackLength * (newLength - 1);
        EmitSkaterCount();
    }

    /// <summary>Throws everybody off and hides the board without a death (the end of the level-end flight).</summary>
    /// <param name="restOn">Where the board came down (a landing on a landmark): it is left lying flat there instead of hidden.</param>
    public void FakeSlice(Vec3? restOn = null)
    {
        ThrowNewestSkaters(keep: 0);
        ThrowSkater(mainSkater);
        _died = true;
        Enabled = false;
        playerMotor.Enabled = false;
        if (restOn is { } ground)
        {
            LayFlat(ground);
            return;
        }
        if (meshRenderer is not null) meshRenderer.Enabled = false;
        headObject?.SetActive(false);
        tailObject?.SetActive(false);
    }

    /// <summary>Lays the board's points out flat behind its head, so it lies on the ground it came down on instead of hanging along its flight.</summary>
    private void LayFlat(Vec3 ground)
    {
        var points = spline.PointSpan;
        int n = points.Length;
        if (n < 2) return;
        Vec3 head = new(points[n - 1].position.X, ground.Y, points[n - 1].position.Z);
        Vec3 back = points[n - 2].position - head;
        float spacing = Math.Clamp(back.Magnitude, 0.2f, 0.6f);
        back.Y = 0f;
        back = back.SqrMagnitude > 1e-6f ? back.Normalized : points[n - 1].rotation * Vec3.Back;
        var rotation = Quat.LookRotation(-back, Vec3.Up);
        for (int k = 0; k < n; k++)
            points[k] = new SplinePoint(head + back * ((n - 1 - k) * spacing), rotation, points[k].scale);
        spline.UpdateNative();
    }

    /// <summary>Throws collected skaters off, newest first, until at most <paramref name="keep"/> are left.</summary>
}
