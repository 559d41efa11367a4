/*
 * Lets callers use the snapshot operations directly on a scene object. Taking and writing pass
 * straight to Snapshot, the blends move the object one step at once through the helper class
 * aliased as Blend, and the tweens return a library tween that covers a duration. A snapshot's
 * numbers are used as they stand, so the space passed here has to be the one it was taken in.
 * TweenOrient differs from the other tweens: it returns a builder, and no tween exists before its
 * Build is called.
 */
using Morrowick.Engine;
using Blend = Morrowick.Orbelin.Common.Utility.Extensions;

namespace Morrowick.Orbelin.Common.Snapshotting;

/// <summary>Snapshots taken from, written to, blended towards and tweened to on scene objects.</summary>
public static class SnapshotExtensions
{
    /// <summary>
    /// Two spaces select this overload, and the scale is read locally unless a third says
    /// otherwise. A single space selects the overload below, which reads position and rotation
    /// alike.
    /// </summary>
    public static Snapshot TakeSnapshot(this SceneObject sceneObject, Space positionGetSpace, Space rotationGetSpace, Space scaleGetSpace = Space.Self) =>
        new(sceneObject, positionGetSpace, rotationGetSpace, scaleGetSpace);

    /// <summary>
    /// With getLocalScale false the scale follows getSpace, so Space.World reads the approximate
    /// world scale and Space.Self still reads the local one.
    /// </summary>
    public static Snapshot TakeSnapshot(this SceneObject sceneObject, Space getSpace, bool getLocalScale = true) =>
        new(sceneObject, getSpace, getLocalScale);

    /// <summary>Writes every part locally; lets the plain call choose between the two overloads below.</summary>
    public static void SetFromSnapshot(this SceneObject sceneObject, Snapshot snapshot) =>
        snapshot.SetSceneObject(sceneObject, Space.Self);

    /// <summary>
    /// The type of the argument after the snapshot picks the overload: a Space here serves position
    /// and rotation together, while a bool leads to the overload with a separate space for each.
    /// </summary>
    public static void SetFromSnapshot(this SceneObject sceneObject, Snapshot snapshot, Space setSpace = Space.Self,
        bool setPosition = true, bool setRotation = true, bool setLocalScale = true) =>
        snapshot.SetSceneObject(sceneObject, setSpace, setPosition, setRotation, setLocalScale);

    public static void SetFromSnapshot(this SceneObject sceneObject, Snapshot snapshot, bool setPosition = true, Space positionSetSpace = Space.Self,
        bool setRotation = true, Space rotationSetSpace = Space.Self, bool setLocalScale = true) =>
        snapshot.SetSceneObject(sceneObject, setPosition, positionSetSpace, setRotation, rotationSetSpace, setLocalScale);

    public static void SetPositionFromSnapshot(this SceneObject sceneObject, Snapshot snapshot, Space setSpace) =>
        snapshot.SetSceneObjectPosition(sceneObject, setSpace);

    public static void SetRotationFromSnapshot(this SceneObject sceneObject, Snapshot snapshot, Space setSpace) =>
        snapshot.SetSceneObjectRotation(sceneObject, setSpace);

    public static void SetLocalScaleFromSnapshot(this SceneObject sceneObject, Snapshot snapshot) =>
        snapshot.SetSceneObjectLocalScale(sceneObject);

    // ---- blends ----

    /// <summary>Moves the position a fraction <paramref name="t"/> towards the target's; returns the new position.</summary>
    public static Vec3 LerpPosition(this SceneObject sceneObject, Snapshot target, float t, Space space) => space switch
    {
        Space.World => Blend.LerpPosition(sceneObject, target.Position, t),
        Space.Self => Blend.LerpLocalPosition(sceneObject, target.Position, t),
        _ => throw new ArgumentOutOfRangeException(nameof(space), space, null),
    };

    /// <summary>Turns the rotation a fraction <paramref name="t"/> towards the target's; returns the new rotation.</summary>
    public static Quat SlerpRotation(this SceneObject sceneObject, Snapshot target, float t, Space space) => space switch
    {
        Space.World => Blend.SlerpRotation(sceneObject, target.Rotation, t),
        Space.Self => Blend.SlerpLocalRotation(sceneObject, target.Rotation, t),
        _ => throw new ArgumentOutOfRangeException(nameof(space), space, null),
    };

    /// <summary>
    /// Takes no space because scale is blended locally; a target scale that was read in world space
    /// is used unconverted.
    /// </summary>
    public static Vec3 LerpLocalScale(this SceneObject sceneObject, Snapshot target, float t) =>
        Blend.LerpLocalScale(sceneObject, target.Scale, t);

    /// <summary>
    /// The argument after t is a Space here, while the call below passes a bool in that place. That
    /// difference selects the other overload, so the call does not recurse.
    /// </summary>
    public static void Lerp(this SceneObject sceneObject, Snapshot target, float t, Space space,
        bool lerpPosition = true, bool slerpRotation = true, bool lerpLocalScale = true) =>
        Lerp(sceneObject, target, t, lerpPosition, space, slerpRotation, space, lerpLocalScale);

    public static void Lerp(this SceneObject sceneObject, Snapshot target, float t, bool lerpPosition = true, Space positionSpace = Space.Self,
        bool slerpRotation = true, Space rotationSpace = Space.Self, bool lerpLocalScale = true)
    {
        // The steps run in this order and each takes effect at once, so an undefined rotation
        // space throws after the position has already moved. The returned values are dropped,
        // since the object itself has been changed.
        if (lerpPosition) LerpPosition(sceneObject, target, t, positionSpace);
        if (slerpRotation) SlerpRotation(sceneObject, target, t, rotationSpace);
        if (lerpLocalScale) LerpLocalScale(sceneObject, target, t);
    }

    // ---- tweens (returned as the tweening library makes them, to be configured further) ----

    public static Vec3Tweener TweenMove(this SceneObject sceneObject, Snapshot snapshot, float duration, bool snapping = false) =>
        sceneObject.TweenPosition(snapshot.Position, duration, snapping);

    public static Vec3Tweener TweenLocalMove(this SceneObject sceneObject, Snapshot snapshot, float duration, bool snapping = false) =>
        sceneObject.TweenLocalPosition(snapshot.Position, duration, snapping);

    /// <summary>
    /// Both arms return the same tween type, so a caller can go on to set an ease without knowing
    /// the space, as the builder's Build does.
    /// </summary>
    public static Vec3Tweener TweenOrientPosition(this SceneObject sceneObject, Snapshot snapshot, Space space, float duration, bool snapping = false) => space switch
    {
        Space.Self => TweenLocalMove(sceneObject, snapshot, duration, snapping),
        Space.World => TweenMove(sceneObject, snapshot, duration, snapping),
        _ => throw new ArgumentOutOfRangeException(nameof(space), space, null),
    };

    public static RotationTweener TweenRotate(this SceneObject sceneObject, Snapshot snapshot, float duration) =>
        sceneObject.TweenRotation(snapshot.Rotation, duration);

    public static RotationTweener TweenLocalRotate(this SceneObject sceneObject, Snapshot snapshot, float duration) =>
        sceneObject.TweenLocalRotation(snapshot.Rotation, duration);

    public static RotationTweener TweenOrientRotation(this SceneObject sceneObject, Snapshot snapshot, Space space, float duration) => space switch
    {
        Space.Self => TweenLocalRotate(sceneObject, snapshot, duration),
        Space.World => TweenRotate(sceneObject, snapshot, duration),
        _ => throw new ArgumentOutOfRangeException(nameof(space), space, null),
    };

    public static Vec3Tweener TweenScale(this SceneObject sceneObject, Snapshot snapshot, float duration) =>
        sceneObject.TweenLocalScale(snapshot.Scale, duration);

    /// <summary>Scale is always tweened locally, whatever the space of the other parts.</summary>
    public static Vec3Tweener TweenOrientScale(this SceneObject sceneObject, Snapshot snapshot, float duration) =>
        TweenScale(sceneObject, snapshot, duration);

    /// <summary>
    /// Starts from a new configuration object, so the setters of this builder do not alter builders
    /// made by other calls.
    /// </summary>
    public static SnapshotTweenBuilder TweenOrient(this SceneObject sceneObject, Snapshot snapshot) => new(sceneObject, snapshot);

    public static SnapshotTweenBuilder TweenOrient(this SceneObject sceneObject, Snapshot snapshot, float duration) => new(sceneObject, snapshot, duration);

    /// <summary>
    /// The builder keeps the given object, not a copy: one configuration passed to several calls is
    /// shared, and SetDuration on one builder changes the duration for them all. A null
    /// configuration throws.
    /// </summary>
    public static SnapshotTweenBuilder TweenOrient(this SceneObject sceneObject, Snapshot snapshot, SnapshotTweenConfig config) => new(sceneObject, snapshot, config);
}
