namespace Morrowick.Engine;

/// <summary>Tweens of scene objects and user-interface alpha. Each tween's target is the object it writes.</summary>
public static class TweenExtensions
{
    public static Vec3Tweener TweenPosition(this SceneObject obj, Vec3 end, float duration, bool snapping = false) =>
        new(obj, Vec3TweenProperty.Position, end, duration, snapping);

    public static Vec3Tweener TweenLocalPosition(this SceneObject obj, Vec3 end, float duration, bool snapping = false) =>
        new(obj, Vec3TweenProperty.LocalPosition, end, duration, snapping);

    public static Vec3Tweener TweenLocalScale(this SceneObject obj, Vec3 end, float duration) =>
        new(obj, Vec3TweenProperty.LocalScale, end, duration, false);

    public static RotationTweener TweenRotation(this SceneObject obj, Quat end, float duration) => new(obj, false, end, duration);

    public static RotationTweener TweenLocalRotation(this SceneObject obj, Quat end, float duration) => new(obj, true, end, duration);

    /// <summary>Hops to <paramref name="end"/> (local position) in <paramref name="numJumps"/> arcs (at least one).</summary>
    public static LocalJumpTweener TweenLocalJump(this SceneObject obj, Vec3 end, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        new(obj, end, jumpPower, numJumps, duration, snapping);

    public static AlphaTweener TweenAlpha(this IAlphaTarget target, float end, float duration) => new(target, end, duration);

    /// <summary>Kills the tweens whose target is this object.</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) => Tween.KillAll(obj, complete);
}
