using Morrowick.Engine;
using Morrowick.Game.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Game;

/// <summary>Growth, shrinking and the riders: who gets on, who is thrown off, and what they are told.</summary>
public sealed partial class SkateBoard
{
    public void AddSkate(Skater skater)
    {
        if (_died) return;
        _length += stackLength;
        playerMotor.MoveByDistance(stackLength);

        Wobble();

        var head = SplineExtension.FromSceneObject(followedObject);
        SplineExtension.AppendPoint(spline, head);
        spline.UpdateNative();

        var points = spline.PointSpan;
        int n = points.Length;
        _boxColliders.Add(CreateColliderAtIndex(n - 2));
        var memory = RentMemory();
        UpdateMemory(memory, points[n - 2], points[n - 1]);
        _splinePointMemories.Add(memory);

        SplineExtension.PassToSceneObject(head, skater.SceneObject);
        _skaters.Add(skater);

        var identifier = new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Index, n - 2);
        var material = NextSkaterMaterial();
        _skaterCollectCount++;

        skater.HopOnSkateBoard(mainSkater.GetStateInfo(), identifier, material);
        skater.StartedMoving();

        if ((_skaters.Count & 1) == 1)
        {
            var visual = skater.VisualTr;
            var s = visual.LocalScale;
            visual.LocalScale = new Vec3(-s.X, s.Y, s.Z);
        }

        EmitSkaterCount();
    }

    private Material? NextSkaterMaterial()
    {
        var shared = GameConfig.Instance.Shared;
        if (shared.CollectedSkaterMaterials is not { Length: > 0 })
        {
            Log.Error("GameConfig: CollectedSkaterMaterials is empty; collected skaters keep their own material.");
            return null;
        }
        return shared.GetCollectedSkaterMaterial(_skaterCollectCount);
    }

    private void Wobble()
    {
        if (_wobblingTween is { IsPlaying: true }) _wobblingTween.Kill(complete: true);
        _wobbleSetter ??= SetWobble;
        var settings = punchScaleTweenSettings;
        // The board owns its wobble and nobody else keeps it, so it plays the same tween again.
        var tween = _wobblingTween;
        if (tween is not null && Equals(tween.Target, followedObject))
        {
            tween.Restart();
            // A reused tween still has its old duration, so it is replaced when the settings now
            // give another.
            if (tween.Duration != settings.Duration)
            {
                tween.Kill();
                tween = null;
            }
        }
        else tween = null;
        tween ??= Tween.Float(0f, 1f, settings.Duration, _wobbleSetter).SetTarget(followedObject);
        settings.ApplySettings(tween);
        _wobblingTween = tween;
    }

    // Made with the board, stopped, so even the level's first wobble makes no tween.
    private void MakeWobble()
    {
        _wobbleSetter ??= SetWobble;
        var settings = punchScaleTweenSettings;
        _wobblingTween = settings.ApplySettings(Tween.Float(0f, 1f, settings.Duration, _wobbleSetter).SetTarget(followedObject));
        _wobblingTween.Kill();
    }

    private void SetWobble(float v)
    {
        // Goes out and back: v = 0.25 is halfway to punch, 0.5 is punch, 0.75 is halfway back, and
        // 1 restores normal scale.
        followedObject.LocalScale = v < 0.5f
            ? Vec3.Lerp(Vec3.One, punch, v / 0.5f)
            : Vec3.Lerp(punch, Vec3.One, (v - 0.5f) / 0.5f);
    }

    public void Shrink()
    {
        if (_died) return;
        _length -= stackLength;
        if (_skaters.Count == 0)
        {
            ThrowSkater(mainSkater);
            _died = true;
            EventBus<PlayerDiedEvent>.Emit(this, default);
        }
        else
        {
            int n = spline.PointCount;
            // The head's own segment stays: a board cut short earlier can have as few points as riders plus one,
            // and without its last collider it would meet nothing again, not even the finish line.
            if (n > 2)
            {
                spline.SetPointCount(n - 1);
                spline.UpdateNative();
                playerMotor.MoveToPositionImmediate(spline.PointSpan[n - 2].position);
                if (_boxColliders.Count > 0)
                {
                    var last = _boxColliders[^1];
                    _boxColliders.RemoveAt(_boxColliders.Count - 1);
                    EngineObject.Destroy(last.SceneObject);
                }
                if (_splinePointMemories.Count > 0)
                {
                    ReturnMemory(_splinePointMemories[^1]);
                    _splinePointMemories.RemoveAt(_splinePointMemories.Count - 1);
                }
            }
            ThrowNewestSkaters(keep: _skaters.Count - 1);
        }
        EmitSkaterCount();
    }

    public void ThrowSkater(Skater skater)
    {
        float s = MathUtility.Sign(skater.VisualTr.LocalScale.X);
        var motorObject = playerMotor.SceneObject;
        Vec3 r = motorObject.Right;
        Vec3 u = motorObject.Rotation * Vec3.Up;
        // A mirrored rider (s = -1) flies to the left and the others to the right, with a smaller
        // upward share.
        skater.GetThrownOutOfSkateboard(skaterThrowForce * (0.7f * s * r + 0.3f * u));
    }

    /// <summary>
    /// keep must not be negative, or the loop would index an empty list.
    /// </summary>
    private void ThrowNewestSkaters(int keep)
    {
        while (_skaters.Count > keep)
        {
            var skater = _skaters[^1];
            _skaters.RemoveAt(_skaters.Count - 1);
            ThrowSkater(skater);
        }
    }

    public void UpdateSkatersPoints()
    {
        // Needed after a slice, which removes points at the tail and so shifts the indices; Shrink
        // removes the head point and leaves the rest valid.
        for (int j = 0; j < _skaters.Count; j++)
            _skaters[j].UpdateSkateBoardIdentifier(new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Index, j));
    }

    private void EmitSkaterCount() => EventBus<SkaterCountChangedEvent>.Emit(this, new SkaterCountChangedEvent(_skaters.Count));

    // ---- rider animation ----

    public void NotifySkatersStartedMoving() => ForEachRider(_startedMoving, 0f);
    public void NotifySkatersStoppedMoving() => ForEachRider(_stoppedMoving, 0f);
    public void NotifySkatersOnAir() => ForEachRider(_onAir, 0f);
    public void NotifySkatersCelebration() => ForEachRider(_celebrate, 0f);

    // Runs every frame of the ramp run: a kept delegate, so nothing is allocated.
    public void SkatersSetMovingSpeed(float skateAnimSpeed) => ForEachRider(_setMovingSpeed, skateAnimSpeed);

    // Taken with the board: a static lambda's delegate is made at its first call, which is in play.
    private readonly Action<Skater, float> _startedMoving = static (s, _) => s.StartedMoving();
    private readonly Action<Skater, float> _stoppedMoving = static (s, _) => s.StoppedMoving();
    private readonly Action<Skater, float> _onAir = static (s, _) => s.OnAir();
    private readonly Action<Skater, float> _celebrate = static (s, _) => s.Celebrate();
    private readonly Action<Skater, float> _setMovingSpeed = static (s, speed) => s.SkatersSetMovingSpeed(speed);

    /// <summary>The main rider first, then every collected one in order of collection.</summary>
    private void ForEachRider(Action<Skater, float> action, float arg)
    {
        action(mainSkater, arg);
        for (int j = 0; j < _skaters.Count; j++) action(_skaters[j], arg);
    }
}
