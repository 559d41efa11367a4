/*
 * Checks what cutting a board with a plane does to its spline points, box colliders, collected
 * skaters and events, and how an identifier picks one point from a spline. The slice tests build a
 * board through the BoardTest base, grow it by collecting skaters, call Slice, and compare the
 * result with copies taken before the cut. Point 0 is the tail and the last point the head;
 * collider k covers the span from point k to point k + 1. The identifier tests need only a bare
 * Spline.
 */
using Morrowick.Engine;
using VantrySpline;

namespace Morrowick.Game.Tests;

public sealed class BoardSliceTests : BoardTest
{
    /// <summary>Two starting points and four skaters: six points 0.4 apart from z = -0.4 to 1.6, skaters on 0 to 3.</summary>
    private (BoardParts Parts, List<Skater> Skaters) SixPointBoard()
    {
        // The starting points lie at z -0.4 and 0. Each collected skater adds one point 0.4
        // further on, so four give 2 + 4 = 6 points with the head at 1.6.
        var parts = BuildBoard(points: 2);
        var skaters = Collect(parts, 4);
        Assert.Equal(6, parts.Spline.Points.Length);
        // Drops the counts reported while collecting, so that a test sees only what its own cut
        // reports.
        SkaterCounts.Clear();
        return (parts, skaters);
    }

    [Fact]
    public void A_prepared_board_seats_riders_on_its_spare_segments_and_never_reuses_cut_ones()
    {
        var parts = BuildBoard(points: 2);
        var body = parts.Body.SceneObject;
        parts.Board.PrepareForRiders(4);
        Host.RunFrame();
        // Spare segments are told from the starting one by being inactive, which is why the search
        // has to include inactive objects.
        var spares = body.Children.Select(c => c.GetComponentInChildren<BoxCollider>(includeInactive: true)!)
            .Where(c => !c.SceneObject.ActiveInHierarchy).ToHashSet();
        Assert.Equal(4, spares.Count);

        Collect(parts, 4);
        var board = parts.Board;
        Assert.Equal(5, board.BoxColliders.Count);
        // Starts at 1 because collider 0 belongs to the starting segment and was not a spare.
        for (int k = 1; k < 5; k++)
        {
            Assert.Contains(board.BoxColliders[k], spares);
            Assert.True(board.BoxColliders[k].SceneObject.ActiveInHierarchy);
            // Sized and placed from the new point, as a freshly made one is.
            Near(parts.Spline.Points[k].position, board.BoxColliders[k].SceneObject.Position);
            Assert.Equal(0.4f, board.BoxColliders[k].Size.Z, 3);
        }

        // A copy, since the slice changes the board's own collection.
        var cut = board.BoxColliders.ToArray();
        // The plane at 0.55 leaves 0.25 of the segment between z 0.4 and 0.8, so colliders 0 and 1
        // go and three remain.
        board.Slice(new Plane(Vec3.Forward, new Vec3(0f, 0f, 0.55f)));
        Host.RunFrame();
        Assert.Contains(cut, c => c.IsDestroyed);
        Collect(parts, 1);
        // The copy also holds the colliders that survived the cut, so the new head collider must
        // be neither a destroyed one nor one still in use.
        Assert.DoesNotContain(board.BoxColliders[^1], cut);
        Assert.All(board.BoxColliders, c => Assert.False(c.IsDestroyed));
    }

    /// <summary>
    /// The two cases lie on either side of the minimum length. A plane at 0.55 leaves points at z
    /// 0.55, 0.8, 1.2 and 1.6; a plane at 0.65 leaves 0.8, 1.2 and 1.6.
    /// </summary>
    [Theory]
    // Cut between points 2 (z 0.4) and 3 (z 0.8), leaving this much of the segment in front of the plane.
    [InlineData(0.25f, 4, 0.55f)] // kept, moved onto the plane
    [InlineData(0.15f, 3, 0.8f)]  // too short: dropped, old point 3 is the new tail
    public void ACutKeepsTheFrontPart_DroppingAPieceShorterThanTheMinimum(float leftInFront, int expectedPoints, float expectedTailZ)
    {
        var (parts, skaters) = SixPointBoard();
        var board = parts.Board;
        var colliders = board.BoxColliders.ToArray();
        Vec3 head = parts.Spline.Points[5].position;

        board.Slice(new Plane(Vec3.Forward, new Vec3(0f, 0f, 0.8f - leftInFront)));

        // Point 2, at z 0.4, is the one nearest the head among those behind the plane. The index
        // is the same in both cases, even when the short piece is dropped as well.
        Assert.Equal(2, board.firstPointIndexAtNegativeSide);
        var points = parts.Spline.Points;
        Assert.Equal(expectedPoints, points.Length);
        Assert.Equal(expectedPoints, parts.Spline.NativePoints.Length);
        Assert.Equal(expectedTailZ, points[0].position.Z, 4);
        Near(head, points[^1].position);
        Assert.Equal(expectedPoints - 1, board.BoxColliders.Count);
        // The memory is trimmed together with the points: one entry for each point left, the
        // tail's entry having length 1.
        Assert.Equal(expectedPoints, board.MemoryCount);
        Assert.Equal(1, board.GetMemoryLength(0));
        // The first kept collider is the old one of the cut segment (or of the one after it), sized to its span.
        int firstKept = 6 - expectedPoints;
        Assert.Same(colliders[firstKept], board.BoxColliders[0]);
        // With four points this is 0.8 - 0.55 = 0.25, the shortened piece; with three it is 0.8 -
        // 0.8 + 0.4 = 0.4, a whole segment.
        Assert.Equal(0.8f - expectedTailZ + 0.4f * (expectedPoints == 4 ? 0 : 1), board.BoxColliders[0].Size.Z, 4);
        // The destroyed colliders are checked only after a frame has run.
        Host.RunFrame();
        for (int k = 0; k < firstKept; k++) Assert.True(colliders[k].IsDestroyed);
        Assert.False(board.BoxColliders[0].IsDestroyed);

        // At most two collected skaters stay, the oldest, renumbered to points 0 and 1.
        Assert.Equal(new[] { skaters[0], skaters[1] }, board.Skaters);
        for (int j = 0; j < 2; j++)
        {
            Assert.Equal(SkateBoardIdentifier.RetrieveType.Index, skaters[j].skateFollower.identifier.Type);
            Assert.Equal(j, skaters[j].skateFollower.identifier.Index);
        }
        Assert.False(skaters[2].skateFollower.Enabled);
        Assert.False(skaters[3].skateFollower.Enabled);
        Assert.Equal(new[] { 2 }, SkaterCounts);
        // Length counts whole 0.4 segments: four points give 1.2, although the shortened first
        // segment makes them span only 1.05.
        Assert.Equal(0.4f * (expectedPoints - 1), board.Length, 4);
        Assert.False(board.Dead);

        // The shortened board keeps replaying its path.
        StartGameplay();
        // Ten frames of 0.02 s at speed 10 carry the player about 2 units, enough for the tail to
        // move past where the cut left it.
        Ride(parts);
        Host.RunFrames(10);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
        Assert.True(parts.Spline.Points[0].position.Z > expectedTailZ);
    }

    /// <summary>
    /// Guards the smallest board. The 0.1 piece is shorter than the 0.15 one dropped in the test
    /// above, but dropping it here would leave the head point alone, with no segment and no
    /// collider.
    /// </summary>
    [Fact]
    public void A_short_cut_through_the_head_segment_keeps_a_board_that_still_touches_things()
    {
        var (parts, skaters) = SixPointBoard();
        var board = parts.Board;

        // Between points 4 (z 1.2) and 5 (the head, z 1.6), only 0.1 in front: too short to keep, but it is all there is.
        board.Slice(new Plane(Vec3.Forward, new Vec3(0f, 0f, 1.5f)));

        Assert.False(board.Dead);
        Assert.Equal(2, parts.Spline.Points.Length);
        Assert.Equal(1.5f, parts.Spline.Points[0].position.Z, 4);
        Assert.Single(board.BoxColliders);
        Assert.Empty(board.Skaters);
        Assert.All(skaters, s => Assert.False(s.skateFollower.Enabled));

        StartGameplay();
        Ride(parts);
        Host.RunFrames(10);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
        Assert.Equal(2, parts.Spline.Points.Length);
    }

    [Fact]
    public void A_plane_with_every_point_in_front_changes_nothing_but_reports_the_count()
    {
        var (parts, skaters) = SixPointBoard();
        // Copied before the call, so that a change made in place would show up in the comparison.
        var before = parts.Spline.Points.ToArray();

        parts.Board.Slice(new Plane(Vec3.Forward, new Vec3(0f, 0f, -10f)));

        // -1 means that no point is behind the plane: even the tail at z -0.4 is in front of -10.
        Assert.Equal(-1, parts.Board.firstPointIndexAtNegativeSide);
        Assert.Equal(before, parts.Spline.Points);
        Assert.Equal(5, parts.Board.BoxColliders.Count);
        Assert.Equal(skaters, parts.Board.Skaters);
        // The count is reported once even though nobody was lost, so listeners cannot take the
        // event as a sign of a change.
        Assert.Equal(new[] { 4 }, SkaterCounts);
    }

    /// <summary>
    /// The head at z 1.6 is 0.1 behind the plane at 1.7, so no part of the board is left in front
    /// of it.
    /// </summary>
    [Fact]
    public void A_head_behind_the_plane_destroys_the_board()
    {
        var (parts, skaters) = SixPointBoard();
        var haptics = HapticsOf(Host);

        parts.Board.Slice(new Plane(Vec3.Forward, new Vec3(0f, 0f, 1.7f)));

        Assert.True(parts.Board.Dead);
        Assert.Equal(1, Deaths);
        Assert.Equal(1, haptics.PlayCount(HapticPattern.Failure));
        Assert.Equal(new[] { 0 }, SkaterCounts);
        Assert.Equal(0f, parts.Board.Length);
        Assert.Empty(parts.Board.Skaters);
        // Bodies that are no longer kinematic are moved by physics, so the main skater and the
        // collected ones all fall as rag dolls.
        Assert.All(skaters.Append(parts.Main), s => Assert.False(s.physicalObjectManager.rigidbodies[0].IsKinematic));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Center_is_the_middle_point_or_the_midpoint_of_the_middle_pair_with_unit_scale(int count)
    {
        var spline = new SceneObject("Spline").AddComponent<Spline>();
        var pts = new SplinePoint[count];
        for (int k = 0; k < count; k++)
            pts[k] = new SplinePoint(new Vec3(k, 0f, 0f), Quat.Euler(0f, 10f * k, 0f), new Vec3(2f + k, 2f, 2f));
        spline.Points = pts;
        var id = new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Center, 0);

        Assert.True(id.TryGetSplinePoint(out var p));
        // With five points, point 2 comes back unchanged, including its scale of (4, 2, 2). With
        // four, points 1 and 2 are blended to x 1.5 and a yaw of (10 + 20) / 2 = 15 degrees, but
        // the scale is one, not the average of the pair.
        if (count == 5)
        {
            Assert.Equal(pts[2].position, p.position);
            Assert.Equal(pts[2].scale, p.scale);
        }
        else
        {
            Near(new Vec3(1.5f, 0f, 0f), p.position);
            Assert.Equal(Vec3.One, p.scale);
            Assert.True(Quat.Angle(Quat.Euler(0f, 15f, 0f), p.rotation) < 0.01f);
        }
    }

    [Fact]
    public void Identifiers_resolve_ends_and_indices_and_fail_outside_the_board()
    {
        var spline = new SceneObject("Spline").AddComponent<Spline>();
        // Made while the spline has no points and used again below. The identifier reads the
        // spline at each call, so it starts to resolve once points are assigned.
        var none = new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Last, 0);
        Assert.False(none.TryGetSplinePoint(out var empty));
        Assert.Equal(default, empty.position);

        spline.Points = new[]
        {
            new SplinePoint(new Vec3(0f, 0f, 0f), Quat.Identity, Vec3.One),
            new SplinePoint(new Vec3(0f, 0f, 1f), Quat.Identity, Vec3.One),
            new SplinePoint(new Vec3(0f, 0f, 2f), Quat.Identity, Vec3.One),
        };
        // Index 7 is outside the three points, but First does not look at it.
        Assert.True(new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.First, 7).TryGetSplinePoint(out var first));
        Assert.Equal(0f, first.position.Z);
        Assert.True(none.TryGetSplinePoint(out var last));
        Assert.Equal(2f, last.position.Z);
        Assert.True(new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Index, 1).TryGetSplinePoint(out var mid));
        Assert.Equal(1f, mid.position.Z);
        // Valid indices are 0 to 2. One past the end and -1 both return false; they are not
        // clamped and do not throw.
        Assert.False(new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Index, 3).TryGetSplinePoint(out _));
        Assert.False(new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Index, -1).TryGetSplinePoint(out _));
    }
}
