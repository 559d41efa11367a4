/*
 * Holds the mutable settings that say which parts of a placement are tweened, in which space, for
 * how long and along which curve. The setters write one or more properties and return the same
 * instance, so calls can be chained and the last write to a property wins. TwoWayTweener keeps one
 * config per direction and hands it to a new SnapshotTweenBuilder for each tween it starts.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Snapshotting;

/// <summary>How to tween a scene object to a snapshot. Shared by reference: builders made from it change it.</summary>
public class SnapshotTweenConfig
{
    public float Duration { get; set; } = 1f;
    public bool PositionTweenEnabled { get; set; } = true;
    public Space PositionSpace { get; set; } = Space.Self;
    public Ease PositionEase { get; set; } = Ease.Linear;
    public bool PositionSnapping { get; set; }
    public bool RotationTweenEnabled { get; set; } = true;
    public Space RotationSpace { get; set; } = Space.Self;
    public Ease RotationEase { get; set; } = Ease.Linear;
    public bool LocalScaleTweenEnabled { get; set; } = true;
    public Ease LocalScaleEase { get; set; } = Ease.Linear;

    /// <summary>
    /// Returns this object, not a copy: a chain edits the config in place, and other holders of the
    /// reference see the new value.
    /// </summary>
    public SnapshotTweenConfig SetDuration(float duration) { Duration = duration; return this; }
    public SnapshotTweenConfig SetPositionTweenEnabled(bool enabled) { PositionTweenEnabled = enabled; return this; }
    public SnapshotTweenConfig SetPositionSpace(Space space) { PositionSpace = space; return this; }
    public SnapshotTweenConfig SetPositionEase(Ease ease) { PositionEase = ease; return this; }
    public SnapshotTweenConfig SetPositionSnapping(bool snapping) { PositionSnapping = snapping; return this; }
    public SnapshotTweenConfig SetRotationTweenEnabled(bool enabled) { RotationTweenEnabled = enabled; return this; }
    public SnapshotTweenConfig SetRotationSpace(Space space) { RotationSpace = space; return this; }
    public SnapshotTweenConfig SetRotationEase(Ease ease) { RotationEase = ease; return this; }
    public SnapshotTweenConfig SetLocalScaleTweenEnabled(bool enabled) { LocalScaleTweenEnabled = enabled; return this; }
    public SnapshotTweenConfig SetLocalScaleEase(Ease ease) { LocalScaleEase = ease; return this; }

    /// <summary>The same ease for position, rotation and scale.</summary>
    public SnapshotTweenConfig SetAllEase(Ease ease)
    {
        // Overwrites eases set earlier, so call it before the single setters:
        // SetAllEase(a).SetPositionEase(b) leaves b for position and a for rotation and scale.
        PositionEase = ease;
        RotationEase = ease;
        LocalScaleEase = ease;
        return this;
    }

    /// <summary>The same space for position and rotation; scale is always local.</summary>
    public SnapshotTweenConfig SetAllSpace(Space space)
    {
        PositionSpace = space;
        RotationSpace = space;
        return this;
    }

    public SnapshotTweenConfig SetAllTweensEnabled(bool enabled)
    {
        // SetAllTweensEnabled(false).SetRotationTweenEnabled(true) leaves rotation as the only
        // part tweened; in the reverse order nothing is.
        PositionTweenEnabled = enabled;
        RotationTweenEnabled = enabled;
        LocalScaleTweenEnabled = enabled;
        return this;
    }
}
