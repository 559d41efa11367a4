/*
 * Adds shorthand for moving, turning and resetting scene objects, and guards for reaching objects
 * that may be null or destroyed. The movement helpers read the current placement, compute a new
 * one and assign it, so each call is one step from where the object is now. The Maybe helpers test
 * EngineObject.IsAlive first and hand back null or a default, which lets them be chained without
 * checks in between.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

public static partial class Extensions
{
    /// <summary>
    /// The whole vector is read and assigned back through the property, with the other two
    /// components unchanged.
    /// </summary>
    public static void SetLocalPosX(this SceneObject o, float x) => o.LocalPosition = o.LocalPosition.WithX(x);
    public static void SetLocalPosY(this SceneObject o, float y) => o.LocalPosition = o.LocalPosition.WithY(y);
    public static void SetLocalPosZ(this SceneObject o, float z) => o.LocalPosition = o.LocalPosition.WithZ(z);

    public static void SetWorldPosX(this SceneObject o, float x) => o.Position = o.Position.WithX(x);
    public static void SetWorldPosY(this SceneObject o, float y) => o.Position = o.Position.WithY(y);
    public static void SetWorldPosZ(this SceneObject o, float z) => o.Position = o.Position.WithZ(z);

    /// <summary>
    /// One step per call, without crossing 0: X = -0.3 with delta 0.1 gives -0.2, and with delta 1
    /// gives 0. A negative delta moves nothing.
    /// </summary>
    public static void MoveLocalXTowardsZero(this SceneObject o, float delta) => o.SetLocalPosX(o.LocalPosition.X.MoveTowardsZero(delta));
    public static void MoveLocalYTowardsZero(this SceneObject o, float delta) => o.SetLocalPosY(o.LocalPosition.Y.MoveTowardsZero(delta));
    public static void MoveLocalZTowardsZero(this SceneObject o, float delta) => o.SetLocalPosZ(o.LocalPosition.Z.MoveTowardsZero(delta));

    /// <summary>
    /// Starts from the current position, so repeated calls with the same t slow down: towards 10
    /// with t = 0.25, 0 becomes 2.5 and then 4.375. The result is the value assigned, not read back
    /// from the object.
    /// </summary>
    public static Vec3 LerpPosition(this SceneObject o, Vec3 target, float t) => o.Position = Lerp(o.Position, target, t);
    public static Vec3 LerpLocalPosition(this SceneObject o, Vec3 target, float t) => o.LocalPosition = Lerp(o.LocalPosition, target, t);
    public static Vec3 LerpLocalScale(this SceneObject o, Vec3 target, float t) => o.LocalScale = Lerp(o.LocalScale, target, t);

    /// <summary>
    /// Here t goes to Quat.Slerp as given; the clamp in Lerp below applies only to the vector
    /// helpers.
    /// </summary>
    public static Quat SlerpRotation(this SceneObject o, Quat target, float t) => o.Rotation = Quat.Slerp(o.Rotation, target, t);
    public static Quat SlerpLocalRotation(this SceneObject o, Quat target, float t) => o.LocalRotation = Quat.Slerp(o.LocalRotation, target, t);

    /// <summary>
    /// Scale is left as it is.
    /// </summary>
    public static void ResetWorldPosRot(this SceneObject o) => o.SetPositionAndRotation(Vec3.Zero, Quat.Identity);
    public static void ResetLocalPosRot(this SceneObject o) => o.SetLocalPositionAndRotation(Vec3.Zero, Quat.Identity);

    /// <summary>The image's colour gets that alpha (unclamped, as given).</summary>
    public static void SetColorAlpha(this Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);

    /// <summary>
    /// Clamping t keeps the result between current and target: t = 1.5 acts as 1.
    /// </summary>
    private static Vec3 Lerp(Vec3 current, Vec3 target, float t) => current + (target - current) * Mathf.Clamp01(t);

    // ---- guards against missing engine objects ----

    /// <summary>getter(obj) when obj is alive, otherwise the default.</summary>
    public static TResult? Maybe<TObject, TResult>(this TObject? obj, Func<TObject, TResult> getter, TResult? defaultValue = default)
        where TObject : EngineObject =>
        EngineObject.IsAlive(obj) ? getter(obj) : defaultValue;

    public static SceneObject? MaybeSceneObject(this Component? component) => EngineObject.IsAlive(component) ? component.SceneObject : null;

    public static SceneObject? MaybePlacement(this Component? component) => component.MaybeSceneObject();

    /// <summary>
    /// Turns a destroyed object into a real null, so that ?. and ?? work on the result.
    /// </summary>
    public static SceneObject? MaybePlacement(this SceneObject? sceneObject) => EngineObject.IsAlive(sceneObject) ? sceneObject : null;

    /// <summary>
    /// T need only be a class, so an interface can be asked for as well.
    /// </summary>
    public static T? MaybeGetComponent<T>(this SceneObject? sceneObject) where T : class =>
        EngineObject.IsAlive(sceneObject) ? sceneObject.GetComponent<T>() : null;

    /// <summary>
    /// A dead component gives a null scene object, which the next call accepts because extension
    /// methods can be called on null.
    /// </summary>
    public static T? MaybeGetComponent<T>(this Component? component) where T : class =>
        component.MaybeSceneObject().MaybeGetComponent<T>();

    public static Component? MaybeGetComponent(this SceneObject? sceneObject, Type type)
    {
        if (!EngineObject.IsAlive(sceneObject)) return null;
        var components = sceneObject.Components;
        // The first match in list order wins; IsInstanceOfType also accepts subclasses and
        // implementers of the type.
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    public static Component? MaybeGetComponent(this Component? component, Type type) =>
        component.MaybeSceneObject().MaybeGetComponent(type);
}
