/*
 * Checks TwoWayTweener, a component that moves its object between two snapshots with a separate
 * configuration for each direction. Each test builds one with Tweener, starts a move with
 * TweenToFirst, TweenToSecond or TweenToNext, and lets Host run frames until IsCurrentlyTweening
 * drops. The cases that need most care are those that start a move while another is running: the
 * old tween must end, the new one must take over from the right place, and the flag must stay up.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Snapshotting;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Flow;

public sealed class TwoWayTweenerTests : FrameworkTest
{
    private static readonly Vec3 FirstPos = new(0, 0, 0), SecondPos = new(10, 0, 0);

    private static TwoWayTweener Tweener(float toFirst = 1f, float toSecond = 1f)
    {
        var t = new SceneObject("Panel").AddComponent<TwoWayTweener>();
        t.FirstSnapshot = new Snapshot(FirstPos, Quat.Identity, Vec3.One);
        t.SecondSnapshot = new Snapshot(SecondPos, Quat.Identity, Vec3.One);
        // Each direction gets its own configuration object, since a shared one would carry a
        // change over to the other direction.
        t.ToFirstTweenConfig = new SnapshotTweenConfig().SetDuration(toFirst);
        t.ToSecondTweenConfig = new SnapshotTweenConfig().SetDuration(toSecond);
        return t;
    }

    /// <summary>
    /// The configurations keep their default local space, so the local position is the one that
    /// moves.
    /// </summary>
    private float X(TwoWayTweener t) => t.SceneObject.LocalPosition.X;

    [Fact]
    public void A_fresh_tweener_waits_at_the_first_end_and_next_goes_to_the_second_end_and_back()
    {
        var t = Tweener();
        Assert.Equal(TwoWayTweener.State.First, t.CurrentState);
        Assert.Null(t.ActiveTween);
        Assert.False(t.IsCurrentlyTweening);

        int callbacks = 0;
        t.TweenToNext(callback: () => callbacks++);
        // The state names the end being headed for, and it changes when the tween starts, not on
        // arrival.
        Assert.Equal(TwoWayTweener.State.Second, t.CurrentState);
        Assert.True(t.IsCurrentlyTweening);
        Host.RunUntil(() => !t.IsCurrentlyTweening, 200);
        Assert.Equal(SecondPos.X, X(t), 4);
        Assert.Equal(1, callbacks);

        t.TweenToNext();
        Assert.Equal(TwoWayTweener.State.First, t.CurrentState);
        Host.RunUntil(() => !t.IsCurrentlyTweening, 200);
        Assert.Equal(FirstPos.X, X(t), 4);
    }

    [Fact]
    public void Each_direction_uses_its_own_configuration()
    {
        var t = Tweener(toFirst: 0.25f, toSecond: 1f);
        t.ToFirstTweenConfig.SetPositionEase(Ease.OutQuad);

        t.TweenToSecond();
        Assert.Equal(1f, t.ActiveTween!.Duration, 4);
        Host.RunUntil(() => !t.IsCurrentlyTweening, 200);

        int start = Host.FrameCount;
        t.TweenToFirst();
        Assert.Equal(0.25f, t.ActiveTween!.Duration, 4);
        Host.RunUntil(() => !t.IsCurrentlyTweening, 200);
        // 0.25 seconds at 60 frames a second is 15 frames; the one-second configuration would take
        // about 60.
        Assert.InRange(Host.FrameCount - start, 14, 18);
    }

    [Fact]
    public void Reversing_mid_tween_starts_from_where_the_object_is_and_stays_tweening_until_the_new_end()
    {
        var t = Tweener();
        t.TweenToFirst(); // already at the first end: a tween towards it
        var towardsSecond = t.ActiveTween;
        t.TweenToSecond();
        Assert.False(towardsSecond!.IsActive);
        Host.RunFrames(30);
        float midway = X(t);
        // Half of a one-second linear move over 10 units is about 5.
        Assert.InRange(midway, 2f, 8f);
        var old = t.ActiveTween!;

        t.TweenToFirst();

        Assert.False(old.IsActive);
        Host.RunFrame();
        // The way back also takes a full second, so one frame covers under a unit. A larger step
        // would mean the object had jumped to an end first.
        Assert.InRange(X(t), midway - 1f, midway);
        Assert.True(t.IsCurrentlyTweening);
        Host.RunFrames(40);
        // By now 71 frames have passed since the stopped tween began, more than its 60. If its end
        // could still clear the flag, it would have done so.
        Assert.True(t.IsCurrentlyTweening);
        Host.RunUntil(() => !t.IsCurrentlyTweening, 200);
        Assert.Equal(FirstPos.X, X(t), 4);
    }

    [Fact]
    public void Completing_the_active_tween_jumps_it_to_its_end_before_the_new_tween_starts_and_keeps_the_flag()
    {
        var t = Tweener();
        int firstCallback = 0;
        t.TweenToSecond(callback: () => firstCallback++);
        Host.RunFrames(10);

        t.TweenToFirst(completeActiveTween: true);

        // The callback has run before any further frame, so completing happens inside the
        // TweenToFirst call.
        Assert.Equal(1, firstCallback);
        Assert.Equal(TwoWayTweener.State.First, t.CurrentState);
        Assert.True(t.IsCurrentlyTweening);
        Host.RunFrame();
        // One frame back from 10 gives about 9.8. Without the completion the move would start near
        // 1.7, where ten frames had brought the object.
        Assert.InRange(X(t), 9f, 10f); // started from the completed second end
        Host.RunUntil(() => !t.IsCurrentlyTweening, 200);
        Assert.Equal(FirstPos.X, X(t), 4);
    }

    [Fact]
    public void Next_from_an_unknown_state_is_out_of_range()
    {
        var t = Tweener();
        // Reflection puts in a state outside the enum's named values, so that TweenToNext has no
        // direction to choose and must throw instead of guessing.
        typeof(TwoWayTweener).GetProperty(nameof(TwoWayTweener.CurrentState))!.SetValue(t, (TwoWayTweener.State)7);

        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenToNext());
    }
}
