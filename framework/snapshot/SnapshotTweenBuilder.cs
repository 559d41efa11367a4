/*
 * Collects what a placement tween needs and turns it into one sequence. A chain starts in a
 * constructor, goes through setters that each return the builder, and ends in Build, which reads
 * the settings and creates the tweens. As this is a struct, each return is a copy: the target, the
 * snapshot and the reference to the configuration belong to the copy, while the settings live in
 * the shared configuration object. A default builder holds no configuration, so it needs SetConfig
 * before any other use of its settings.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Snapshotting;

/// <summary>
/// A target, a goal snapshot and a tween configuration. Copies share the configuration object, so the fluent
/// setters, which change the configuration, affect every copy.
/// </summary>
public struct SnapshotTweenBuilder
{
    public SnapshotTweenBuilder(SceneObject target, Snapshot snapshot) : this(target, snapshot, new SnapshotTweenConfig()) { }

    public SnapshotTweenBuilder(SceneObject target, Snapshot snapshot, float duration)
        : this(target, snapshot, new SnapshotTweenConfig { Duration = duration }) { }

    public SnapshotTweenBuilder(SceneObject target, Snapshot snapshot, SnapshotTweenConfig config)
    {
        Target = target;
        Snapshot = snapshot;
        Config = config ?? throw new ArgumentNullException(nameof(config));
    }

    public SceneObject Target { get; private set; }
    public Snapshot Snapshot { get; private set; }
    public SnapshotTweenConfig Config { get; private set; }

    /// <summary>
    /// These three change the builder they are called on and return a copy, so later links of a
    /// chain act on the copy: after b.SetTarget(x).SetSnapshot(y), b has the target x but still its
    /// old snapshot. Keep the returned value.
    /// </summary>
    public SnapshotTweenBuilder SetConfig(SnapshotTweenConfig config) { Config = config ?? throw new ArgumentNullException(nameof(config)); return this; }
    public SnapshotTweenBuilder SetTarget(SceneObject target) { Target = target; return this; }
    public SnapshotTweenBuilder SetSnapshot(Snapshot snapshot) { Snapshot = snapshot; return this; }

    /// <summary>
    /// The setters from here on can be readonly because they change the configuration object, not
    /// the struct, so the effect of a whole chain also shows through the first builder.
    /// </summary>
    public readonly SnapshotTweenBuilder SetDuration(float duration) { Config.SetDuration(duration); return this; }
    public readonly SnapshotTweenBuilder SetPositionTweenEnabled(bool enabled) { Config.SetPositionTweenEnabled(enabled); return this; }
    public readonly SnapshotTweenBuilder SetPositionSpace(Space space) { Config.SetPositionSpace(space); return this; }
    public readonly SnapshotTweenBuilder SetPositionEase(Ease ease) { Config.SetPositionEase(ease); return this; }
    public readonly SnapshotTweenBuilder SetPositionSnapping(bool snapping) { Config.SetPositionSnapping(snapping); return this; }
    public readonly SnapshotTweenBuilder SetRotationTweenEnabled(bool enabled) { Config.SetRotationTweenEnabled(enabled); return this; }
    public readonly SnapshotTweenBuilder SetRotationSpace(Space space) { Config.SetRotationSpace(space); return this; }
    public readonly SnapshotTweenBuilder SetRotationEase(Ease ease) { Config.SetRotationEase(ease); return this; }
    public readonly SnapshotTweenBuilder SetLocalScaleTweenEnabled(bool enabled) { Config.SetLocalScaleTweenEnabled(enabled); return this; }
    public readonly SnapshotTweenBuilder SetLocalScaleEase(Ease ease) { Config.SetLocalScaleEase(ease); return this; }
    public readonly SnapshotTweenBuilder SetAllEase(Ease ease) { Config.SetAllEase(ease); return this; }
    public readonly SnapshotTweenBuilder SetAllSpace(Space space) { Config.SetAllSpace(space); return this; }
    public readonly SnapshotTweenBuilder SetAllTweensEnabled(bool enabled) { Config.SetAllTweensEnabled(enabled); return this; }

    /// <summary>A sequence whose enabled parts all run together for the configured duration; empty when none is enabled.</summary>
    public readonly Sequence Build()
    {
        var config = Config;
        // Each call makes a new sequence from the settings as they are now; changing the
        // configuration afterwards affects only later builds.
        var sequence = Tween.Sequence().SetTarget(Target);
        // Join places a part alongside the others rather than after them, so three parts of
        // duration 2 take 2 in all, not 6. The space of a disabled part is never checked.
        if (config.PositionTweenEnabled)
            sequence.Join(Target.TweenOrientPosition(Snapshot, config.PositionSpace, config.Duration, config.PositionSnapping).SetEase(config.PositionEase));
        if (config.RotationTweenEnabled)
            sequence.Join(Target.TweenOrientRotation(Snapshot, config.RotationSpace, config.Duration).SetEase(config.RotationEase));
        if (config.LocalScaleTweenEnabled)
            sequence.Join(Target.TweenOrientScale(Snapshot, config.Duration).SetEase(config.LocalScaleEase));
        return sequence;
    }
}
