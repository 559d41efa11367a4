/*
 * Interpolates a vector between a start read when the tween starts and a fixed end, writing
 * through either a scene object's property or a delegate pair. The constructor used decides the
 * route, and Property then steers both the read and the write. The base class calls ReadStartValue
 * first and Apply on each render.
 */
namespace Morrowick.Engine;

/// <summary>Tweens a vector: a scene object's position, local position or local scale, or any getter/setter pair.</summary>
public sealed class Vec3Tweener : Tweener
{
    private readonly SceneObject? _object;
    private readonly Func<Vec3>? _getter;
    private readonly Action<Vec3>? _setter;
    private readonly bool _snapping;

    internal Vec3Tweener(SceneObject obj, Vec3TweenProperty property, Vec3 end, float duration, bool snapping) : base(duration)
    {
        _object = obj ?? throw new ArgumentNullException(nameof(obj));
        Property = property;
        EndValue = end;
        _snapping = snapping;
        Target = obj;
    }

    /// <summary>
    /// Leaves Target unset, so killing by target finds this tween only after SetTarget.
    /// </summary>
    internal Vec3Tweener(Func<Vec3> getter, Action<Vec3> setter, Vec3 end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        Property = Vec3TweenProperty.Custom;
        EndValue = end;
    }

    public Vec3TweenProperty Property { get; }
    public Vec3 StartValue { get; private set; }
    public Vec3 EndValue { get; }

    /// <summary>
    /// Looks at the written object, not Target, so SetTarget does not change this check.
    /// </summary>
    internal override bool BoundObjectDestroyed => _object is not null && _object.IsDestroyed;

    private protected override void ReadStartValue()
    {
        StartValue = Property switch
        {
            Vec3TweenProperty.Position => _object!.Position,
            Vec3TweenProperty.LocalPosition => _object!.LocalPosition,
            Vec3TweenProperty.LocalScale => _object!.LocalScale,
            _ => _getter!(),
        };
    }

    /// <summary>
    /// With speed-based timing, a distance of 10 at speed 5 lasts 2 seconds.
    /// </summary>
    private protected override float ChangeMagnitude => Vec3.Distance(StartValue, EndValue);

    private protected override void Apply(float progress)
    {
        // Unclamped so that easing can overshoot: from 0 to 10, progress 1.1 gives 11.
        Vec3 v = Vec3.LerpUnclamped(StartValue, EndValue, progress);
        // Rounds the final value too, so an end of 3.4 lands on 3.
        if (_snapping) v = Snap(v);
        switch (Property)
        {
            case Vec3TweenProperty.Position: _object!.Position = v; break;
            case Vec3TweenProperty.LocalPosition: _object!.LocalPosition = v; break;
            case Vec3TweenProperty.LocalScale: _object!.LocalScale = v; break;
            default: _setter!(v); break;
        }
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    internal static Vec3 Snap(Vec3 v) => new(Mathf.RoundToEven(v.X), Mathf.RoundToEven(v.Y), Mathf.RoundToEven(v.Z));
}
