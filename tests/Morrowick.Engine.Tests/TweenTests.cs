/*
 * Exercises tweens, sequences, easing functions and animation curves by running frames and
 * comparing values and callback order. The host's clock gives 1/60 s per frame, so 15 frames are
 * 0.25 s and 30 are 0.5 s, and the expected numbers follow from that. Tweens whose value is
 * checked part-way mostly use linear easing, which makes the value proportional to the time.
 * Delays, loops and nested parts shift where a tween stands, and several tests also check that
 * finished or killed tweens leave the TweenSystem.
 */
using System.Collections;
using System.Text.Json;
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class TweenTests : HostTest
{
    private sealed class Fader : IAlphaTarget { public float Alpha { get; set; } }

    private sealed class RoutineHost : Component { }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        var obj = new SceneObject("mover");
        var tween = obj.TweenPosition(new Vec3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Host.RunFrames(10);
        Assert.False(tween.HasStarted);
        obj.Position = new Vec3(4, 0, 0); // moved during the delay: the tween starts from here
        Host.RunFrames(20); // 30 frames = 0.5 s
        Assert.True(tween.HasStarted);
        Assert.Equal(4f, tween.StartValue.X, 4);
        Host.RunFrames(30); // half-way through the 1 s move
        // From 4 towards 10, half-way: 4 + 6 · 0.5 = 7. Had the start been read at creation, the
        // result would be 5.
        Assert.Equal(7f, obj.Position.X, 2);
        Host.RunFrames(30);
        // Compared without a tolerance: the last step must set the end value itself, with no
        // rounding left over.
        Assert.Equal(10f, obj.Position.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Join_starts_with_the_previous_part_on_empty_sequence_at_zero()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Join(a.TweenLocalPosition(new Vec3(1, 0, 0), 1f).SetEase(Ease.Linear).OnStart(() => log.Add("a@" + Time.FrameCount)))
            .Join(b.TweenLocalScale(new Vec3(2, 2, 2), 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("b@" + Time.FrameCount)))
            .Append(a.TweenLocalPosition(new Vec3(3, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(b.TweenLocalScale(new Vec3(4, 4, 4), 1f).SetEase(Ease.Linear));
        // The first two parts both start at 0 and the longer lasts 1 s; Append begins there, and
        // its joined partner runs alongside for another 1 s.
        Assert.Equal(2f, seq.Duration);

        Host.RunFrames(30); // 0.5 s
        Assert.Equal(new[] { "a@1", "b@1" }, log);
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        Assert.Equal(2f, b.LocalScale.X, 3);
        Host.RunFrames(60); // 1.5 s: both second parts half-way, started from the first parts' ends
        // a goes from 1 to 3 and b from 2 to 4. Each second part reads its start when it begins,
        // so it continues from the first part's end.
        Assert.Equal(2f, a.LocalPosition.X, 2);
        Assert.Equal(3f, b.LocalScale.X, 2);
        Host.RunFrames(30);
        Assert.Equal(new Vec3(3, 0, 0), a.LocalPosition);
        Assert.Equal(new Vec3(4, 4, 4), b.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed()
    {
        float speed = 200f;
        bool done = false;
        // With a speed base the last number is units per second, not seconds: (200 - 15) / 30 ≈
        // 6.17 s.
        var tween = Tween.To(() => speed, v => speed = v, 15f, 30f).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() => done = true);
        // The duration depends on the start value, which is read when the tween starts, so a frame
        // has to run before Duration is checked.
        Host.RunFrame();
        Assert.Equal(185f / 30f, tween.Duration, 4);
        // One frame covers 30 / 60 = 0.5, leaving 199.5.
        Assert.Equal(200f - 30f / 60f, speed, 3);
        int frames = 1;
        while (!done && frames < 1000) { Host.RunFrame(); frames++; }
        Assert.Equal(15f, speed);
        // 6.1667 s · 60 = 370 frames, with one frame either way for rounding in the summed time.
        Assert.InRange(frames, 369, 371); // 6.17 s at 60 frames per second
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_with_or_without_completion(bool complete)
    {
        var obj = new SceneObject("o");
        int completed = 0, killed = 0;
        var tween = obj.TweenLocalPosition(new Vec3(0, 8, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        Host.RunFrames(15);
        // After 0.25 s y is 8 · 0.25 = 2. A plain kill leaves it there, while completing moves it
        // to 8 and calls OnComplete; OnKill runs once in both cases.
        tween.Kill(complete);
        // Further frames show that a killed tween no longer moves the object or repeats its
        // callbacks.
        Host.RunFrames(5);
        Assert.Equal(complete ? 8f : 2f, obj.LocalPosition.Y, 3);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Theory]
    [InlineData(true)]  // after it completed (and so was killed)
    [InlineData(false)] // while it runs
    public void A_restarted_tweener_plays_again_from_its_start_as_the_same_object(bool finishFirst)
    {
        var obj = new SceneObject("o");
        int completed = 0;
        var tween = obj.TweenLocalPosition(new Vec3(0, 8, 0), 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completed++);
        // Taken before the restart, to check that a waiter on the old run is let go and doesn't
        // wait for the new one.
        var oldWait = tween.WaitForCompletion();
        // Two loops of 1 s need 120 frames, so 130 is past the end and 15 is still in the first
        // loop.
        Host.RunFrames(finishFirst ? 130 : 15);
        Assert.Equal(finishFirst, !tween.IsActive);
        // Restart reads the start value again: the new run goes from 4 to 8, which gives 6
        // half-way, and the yoyo returns to 4.
        obj.LocalPosition = new Vec3(0, 4, 0);

        tween.Restart();
        Assert.True(tween.IsPlaying);
        Assert.False(tween.HasStarted);
        // If the second restart registered the tween again it would move twice per frame and reach
        // 8, not 6, after 30 frames.
        tween.Restart(); // twice before a frame: still advanced once per frame
        Assert.False(oldWait.KeepWaiting);
        Assert.True(tween.WaitForCompletion().KeepWaiting);
        Host.RunFrames(30); // half-way out, from where the object was at the restart, at the normal pace
        Assert.Equal(6f, obj.LocalPosition.Y, 2);
        Assert.Equal(2, tween.Loops);
        Host.RunFrames(120);
        Assert.Equal(4f, obj.LocalPosition.Y, 3);
        // The interrupted first run never completed, so it adds nothing to the count.
        Assert.Equal(finishFirst ? 2 : 1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_all_of_a_target_and_destroyed_targets_are_dropped_quietly()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var t1 = a.TweenLocalPosition(Vec3.One, 1f);
        var t2 = a.TweenLocalScale(Vec3.Zero, 1f);
        var t3 = b.TweenLocalPosition(Vec3.One, 1f);
        // KillTweens returns how many it ended: the two on a, with b's tween left running.
        Assert.Equal(2, a.KillTweens());
        Assert.False(t1.IsActive || t2.IsActive);
        Assert.True(t3.IsPlaying);

        bool called = false;
        t3.OnComplete(() => called = true);
        // The target vanishes while its tween runs. The tween must be dropped without completing
        // and without an error in the log.
        EngineObject.Destroy(b);
        Host.RunFrames(3);
        Assert.False(t3.IsActive);
        Assert.False(called);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
        Assert.Equal(0, Host.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Negative_times_are_refused()
    {
        var obj = new SceneObject("o");
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.TweenPosition(Vec3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Float(0, 1, 1, _ => { }).SetDelay(-0.1f));
        // NaN is refused too. It compares false with zero, so a plain "less than zero" check would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Sequence().AppendInterval(float.NaN));
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero()
    {
        var fader = new Fader();
        float game = 0f;
        // Stops game time, so the ordinary tween stays at 0 while the real-time one still moves
        // 1/60 s per frame.
        Time.TimeScale = 0f;
        fader.TweenAlpha(1f, 0.5f).SetRealTime().SetEase(Ease.Linear);
        Tween.Float(0f, 1f, 0.5f, v => game = v).SetEase(Ease.Linear);
        Host.RunFrames(15);
        Assert.Equal(0.5f, fader.Alpha, 3);
        Assert.Equal(0f, game);
        Host.RunFrames(15);
        Assert.Equal(1f, fader.Alpha);
        Assert.Equal(0f, game);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sequence_callbacks_run_in_time_order(bool completeAtOnce)
    {
        // Callbacks fall at 0, 0.25, 0.5 and 0.75 s. InsertCallback puts one at a fixed time
        // without moving the append point, so the next AppendCallback still lands at 0.5 s.
        var log = new List<string>();
        float value = 0f;
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tween.Float(0f, 1f, 0.5f, v => value = v))
            .InsertCallback(0.25f, () => log.Add("middle " + (value > 0f && value < 1f)))
            .AppendCallback(() => log.Add("end " + value))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("after interval"));
        seq.OnComplete(() => log.Add("complete"));
        Assert.Equal(0.75f, seq.Duration);
        // Completing at once must still step through the timeline: "middle True" needs the tween
        // to be part-way when the callback at 0.25 s runs, which a direct jump to the end would
        // miss.
        if (completeAtOnce) seq.Kill(complete: true);
        else Host.RunFrames(60);
        Assert.Equal(new[] { "start", "middle True", "end 1", "after interval", "complete" }, log);
    }

    [Fact]
    public void Routine_waits_for_completion()
    {
        var host = new SceneObject("h").AddComponent<RoutineHost>();
        var fader = new Fader();
        // Starts at -1, which no frame number can be, so RunUntil can tell that the routine hasn't
        // resumed yet.
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return fader.TweenAlpha(1f, 0.5f).WaitForCompletion();
            resumedAt = Time.FrameCount;
        }
        host.StartRoutine(Body());
        Host.RunUntil(() => resumedAt >= 0, 100);
        Assert.Equal(1f, fader.Alpha);
        Assert.Equal(31, resumedAt); // completes in frame 30's tween phase, routines resume on the next frame
    }

    [Fact]
    public void Killed_tween_releases_its_waiter()
    {
        var t = Tween.Float(0f, 1f, 5f, _ => { });
        var wait = t.WaitForCompletion();
        Assert.True(wait.KeepWaiting);
        // A kill without completion must also end the wait, or a routine yielding on it would
        // hang.
        t.Kill();
        Assert.False(wait.KeepWaiting);
    }

    [Fact]
    public void Local_jump_arcs_and_lands_on_the_end()
    {
        var obj = new SceneObject("j") { LocalPosition = new Vec3(1, 0, 0) };
        // Start and end are the same point, so the height comes from the jump alone: one arc of
        // height 5 in 0.5 s, at its top after 15 frames.
        obj.TweenLocalJump(new Vec3(1, 0, 0), 5f, 1, 0.5f).SetEase(Ease.Linear);
        Host.RunFrames(15);
        Assert.Equal(5f, obj.LocalPosition.Y, 2);
        Host.RunFrames(15);
        Assert.Equal(new Vec3(1, 0, 0), obj.LocalPosition);
    }

    [Fact]
    public void Loops_restart_and_yoyo()
    {
        float restart = 0f, yoyo = 0f;
        Tween.Float(0f, 1f, 0.5f, v => restart = v).SetEase(Ease.Linear).SetLoops(2);
        Tween.Float(0f, 1f, 0.5f, v => yoyo = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // 0.75 s is half-way through the second loop. Going up again and coming back both give 0.5
        // there, so it takes the end values, 1 and 0, to tell the loop types apart.
        Host.RunFrames(45);
        Assert.Equal(0.5f, restart, 3);
        Assert.Equal(0.5f, yoyo, 3);
        Host.RunFrames(15);
        Assert.Equal(1f, restart);
        Assert.Equal(0f, yoyo);
    }

    [Fact]
    public void Snapping_rounds_each_component()
    {
        var obj = new SceneObject("s");
        obj.TweenLocalPosition(new Vec3(10, 0, 0), 1f, snapping: true).SetEase(Ease.Linear);
        Host.RunFrames(20);
        Assert.Equal(3f, obj.LocalPosition.X); // 3.33 rounds to 3
    }

    /// <summary>
    /// Worked at t = 0.5: InQuad is 0.5² = 0.25, OutQuad 1 - 0.25 = 0.75, InCubic 0.5³ = 0.125 and
    /// OutSine sin 45° ≈ 0.7071.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Ease_midpoints(Ease ease, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Goes through the enum's values, so an ease added later is checked without changing this
        // test.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f); // overshoots
    }

    [Fact]
    public void Curve_is_hermite_between_keys_and_reads_from_json()
    {
        // The keys are written latest first on purpose of the check: reading them must put them in
        // time order, or the values between them would be wrong.
        const string json = """{ "Keys": [ { "Time": 1, "Value": 1, "InTangent": 0, "OutTangent": 0 }, { "Time": 0, "Value": 0, "InTangent": 0, "OutTangent": 0 } ] }""";
        var curve = JsonSerializer.Deserialize<AnimationCurve>(json, new JsonSerializerOptions { IncludeFields = true, PropertyNameCaseInsensitive = true })!;
        Assert.Equal(2, curve.Length);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5); // flat tangents: smoothstep
        // With flat tangents the curve is 3t² - 2t³; at 0.25 that is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);
        // Outside the keys the curve holds the nearest key's value and doesn't extend the slope.
        Assert.Equal(1f, curve.Evaluate(3f));
        Assert.Equal(0f, curve.Evaluate(-1f));
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1.5f, line.Evaluate(0.75f), 5);

        float v = 0;
        // The curve stands in for an ease: after 0.25 s it returns 0.25, which scales to 2.5 on
        // the way to 10.
        Tween.Float(0f, 10f, 1f, x => v = x).SetEase(AnimationCurve.Linear(0, 0, 1, 1));
        Host.RunFrames(15);
        Assert.Equal(2.5f, v, 3);
    }

    [Fact]
    public void Nested_sequence_with_start_interval_and_restart_loops()
    {
        var obj = new SceneObject("n");
        var log = new List<string>();
        var inner = Tween.Sequence()
            .Append(obj.TweenLocalPosition(new Vec3(1, 0, 0), 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("inner " + Time.FrameCount));
        // PrependInterval pushes the inner sequence back, so it runs from 0.25 to 0.5 s of each
        // loop, and one loop takes 30 frames.
        var outer = Tween.Sequence()
            .Append(inner)
            .PrependInterval(0.25f)
            .SetLoops(2)
            .OnComplete(() => log.Add("done " + Time.FrameCount));
        Assert.Equal(0.5f, outer.Duration);
        Host.RunFrames(15);
        Assert.Equal(0f, obj.LocalPosition.X, 4); // end of the start interval
        Host.RunFrames(8);
        // 23 frames are about 0.383 s, or 0.133 s into the 0.25 s move: roughly 0.53, which one
        // decimal place accepts.
        Assert.Equal(0.5f, obj.LocalPosition.X, 1);
        Host.RunFrames(7);
        Assert.Equal(new[] { "inner 30" }, log);
        Host.RunFrames(15); // second loop: the part starts again from its first start value
        // Frame 45 is the end of the interval in the second loop, where the object must be back at
        // 0 and not at the 1 it reached in the first.
        Assert.Equal(0f, obj.LocalPosition.X, 4);
        Host.RunFrames(15);
        // Both callbacks fall on frame 60; the inner one must come before the outer sequence
        // completes.
        Assert.Equal(new[] { "inner 30", "inner 60", "done 60" }, log);
        Assert.Equal(1f, obj.LocalPosition.X);
        // A sequence that has already run accepts no more parts.
        Assert.Throws<InvalidOperationException>(() => outer.AppendInterval(1f));
    }

    [Fact]
    public void Delayed_call_runs_once_after_the_delay()
    {
        int calls = 0;
        // 0.1 s is 6 frames: nothing after 5, one call by 10, and the call is then gone from the
        // system.
        Tween.DelayedCall(0.1f, () => calls++);
        Host.RunFrames(5);
        Assert.Equal(0, calls);
        Host.RunFrames(5);
        Assert.Equal(1, calls);
        Assert.Equal(0, Host.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Completing_from_its_own_callbacks_ends_once()
    {
        float v = 0f;
        int completes = 0;
        // Declared before the assignment because the callbacks capture t; they first run in a
        // later frame, when it has been set.
        FloatTweener? t = null;
        // OnUpdate completes the tween while it is being advanced, and OnComplete tries to do so
        // again. The nested kill must do nothing, or completion would be counted twice or recurse.
        t = Tween.Float(0f, 1f, 1f, x => v = x).OnUpdate(() => t!.Kill(complete: true)).OnComplete(() => { completes++; t!.Kill(true); });
        Host.RunFrame();
        Assert.Equal(1f, v);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }
}
