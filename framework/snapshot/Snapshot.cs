/*
 * Captures a scene object's position, rotation and scale as a plain value that can be blended,
 * written back, compared and printed. The value does not record the space each part was read in,
 * so the caller has to write or compare it in the same space. Reading goes through the
 * constructors, writing through SetSceneObject, which hands each chosen part to its own setter.
 * Two kinds of equality live side by side: == and ApproxEquals allow a small tolerance, while
 * Equals and GetHashCode are exact, as hashed collections need.
 */
using System.Globalization;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Snapshotting;

/// <summary>A scene object's placement (position, rotation, scale), to remember, compare, write back or tween to.</summary>
public struct Snapshot : IEquatable<Snapshot>, IFormattable, ICloneable
{
    /// <summary>
    /// Compared with a squared distance, which spares a square root: a limit of about 1e-10 means
    /// the two points must be less than roughly 0.00001 units apart. Scales are held to the same
    /// limit.
    /// </summary>
    private const float PositionEpsilonSqr = 9.99999944e-11f;
    /// <summary>
    /// For unit quaternions the dot product is the cosine of half the angle between the rotations,
    /// so 0.999999 lets through a difference of up to about 0.16 degrees.
    /// </summary>
    private const float RotationDotThreshold = 0.999999f;
    private const string DefaultComponentFormat = "F1";

    public Vec3 Position;
    public Quat Rotation;
    public Vec3 Scale;

    public Snapshot(Vec3 position, Quat rotation, Vec3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public Snapshot(Snapshot source) : this(source.Position, source.Rotation, source.Scale) { }

    /// <summary>Reads the scene object, each part in its own space; scale in world space is the approximate world scale.</summary>
    public Snapshot(SceneObject sceneObject, Space positionGetSpace, Space rotationGetSpace, Space scaleGetSpace = Space.Self)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        Position = positionGetSpace switch
        {
            Space.Self => sceneObject.LocalPosition,
            Space.World => sceneObject.Position,
            _ => throw new ArgumentOutOfRangeException(nameof(positionGetSpace), positionGetSpace, null),
        };
        Rotation = rotationGetSpace switch
        {
            Space.Self => sceneObject.LocalRotation,
            Space.World => sceneObject.Rotation,
            _ => throw new ArgumentOutOfRangeException(nameof(rotationGetSpace), rotationGetSpace, null),
        };
        Scale = scaleGetSpace switch
        {
            Space.Self => sceneObject.LocalScale,
            Space.World => sceneObject.LossyScale,
            _ => throw new ArgumentOutOfRangeException(nameof(scaleGetSpace), scaleGetSpace, null),
        };
    }

    /// <summary>Reads position and rotation in <paramref name="getSpace"/>, the scale locally or in that space.</summary>
    public Snapshot(SceneObject sceneObject, Space getSpace, bool getLocalScale = true)
        : this(sceneObject, getSpace, getSpace, getLocalScale ? Space.Self : getSpace) { }

    // ---- blending and copies ----

    public static Snapshot Lerp(Snapshot a, Snapshot b, float t)
    {
        // Clamping keeps position and scale between the two ends: from X 2 to X 6, t = 0.25 gives
        // 3, and t = 1.5 gives 6 rather than 8.
        float c = Mathf.Clamp01(t);
        return new Snapshot(
            a.Position + (b.Position - a.Position) * c,
            Quat.Slerp(a.Rotation, b.Rotation, t),
            a.Scale + (b.Scale - a.Scale) * c);
    }

    public readonly Snapshot LerpTowards(Snapshot other, float t) => Lerp(this, other, t);

    /// <summary>
    /// These three return a changed copy and leave this snapshot as it was, so the result must be
    /// used.
    /// </summary>
    public readonly Snapshot WithPosition(Vec3 position) => new(position, Rotation, Scale);
    public readonly Snapshot WithRotation(Quat rotation) => new(Position, rotation, Scale);
    public readonly Snapshot WithScale(Vec3 scale) => new(Position, Rotation, scale);

    // ---- writing ----

    public readonly void SetSceneObject(SceneObject sceneObject, Space setSpace, bool setPosition = true, bool setRotation = true, bool setLocalScale = true) =>
        SetSceneObject(sceneObject, setPosition, setSpace, setRotation, setSpace, setLocalScale);

    /// <summary>Writes position, then rotation, then local scale; a bad space fails that part and leaves earlier parts written.</summary>
    public readonly void SetSceneObject(SceneObject sceneObject, bool setPosition = true, Space positionSetSpace = Space.Self,
        bool setRotation = true, Space rotationSetSpace = Space.Self, bool setLocalScale = true)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        // The space of a part that is switched off is never looked at, so an undefined value there
        // does not throw.
        if (setPosition) SetSceneObjectPosition(sceneObject, positionSetSpace);
        if (setRotation) SetSceneObjectRotation(sceneObject, rotationSetSpace);
        if (setLocalScale) SetSceneObjectLocalScale(sceneObject);
    }

    public readonly void SetSceneObjectPosition(SceneObject sceneObject, Space setSpace)
    {
        switch (setSpace)
        {
            case Space.Self: sceneObject.LocalPosition = Position; break;
            case Space.World: sceneObject.Position = Position; break;
            default: throw new ArgumentOutOfRangeException();
        }
    }

    public readonly void SetSceneObjectRotation(SceneObject sceneObject, Space setSpace)
    {
        switch (setSpace)
        {
            case Space.Self: sceneObject.LocalRotation = Rotation; break;
            case Space.World: sceneObject.Rotation = Rotation; break;
            default: throw new ArgumentOutOfRangeException();
        }
    }

    /// <summary>
    /// Scale is written as local scale whichever space it was read in, so a LossyScale reading of 2
    /// becomes a LocalScale of 2.
    /// </summary>
    public readonly void SetSceneObjectLocalScale(SceneObject sceneObject) => sceneObject.LocalScale = Scale;

    // ---- comparing ----

    /// <summary>Close enough to be the same placement; what the equality operators use.</summary>
    public readonly bool ApproxEquals(Snapshot other) =>
        Vec3.SqrDistance(Position, other.Position) < PositionEpsilonSqr &&
        Quat.Dot(Rotation, other.Rotation) > RotationDotThreshold &&
        Vec3.SqrDistance(Scale, other.Scale) < PositionEpsilonSqr;

    public readonly bool ApproxEquals(object? other) => other is Snapshot s && ApproxEquals(s);

    /// <summary>Exact component-wise equality.</summary>
    public readonly bool Equals(Snapshot other) =>
        Position.Equals(other.Position) && Rotation.Equals(other.Rotation) && Scale.Equals(other.Scale);

    public override readonly bool Equals(object? obj) => obj is Snapshot s && Equals(s);

    /// <summary>
    /// Built from the same three fields as the exact Equals, so equal snapshots get equal hashes.
    /// Two snapshots that are merely == may hash differently, and dictionaries and sets then keep
    /// them as separate keys. The multiplications may overflow; unchecked lets them wrap whatever
    /// the build settings.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = Position.GetHashCode();
            hash = (hash * 397) ^ Rotation.GetHashCode();
            hash = (hash * 397) ^ Scale.GetHashCode();
            return hash;
        }
    }

    /// <summary>
    /// Tolerant equality does not chain: with X at 0, 0.000008 and 0.000016 and all else the same,
    /// each neighbouring pair is equal but the outer two are not.
    /// </summary>
    public static bool operator ==(Snapshot a, Snapshot b) => a.ApproxEquals(b);
    public static bool operator !=(Snapshot a, Snapshot b) => !a.ApproxEquals(b);

    // ---- text ----

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture.NumberFormat);

    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture.NumberFormat);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // The format applies to each number. With none given, one decimal is shown, so 2.04 prints
        // as 2.0 and snapshots that differ slightly can look the same.
        if (string.IsNullOrEmpty(format)) format = DefaultComponentFormat;
        // A null provider means invariant here, not the current culture, so decimals keep a point
        // and cannot be confused with the commas between components.
        formatProvider ??= CultureInfo.InvariantCulture.NumberFormat;
        return "Snapshot[ P: " + Format(Position, format, formatProvider) +
               " | R: " + Format(Rotation, format, formatProvider) +
               " | S: " + Format(Scale, format, formatProvider) + " ]";
    }

    private static string Format(Vec3 v, string format, IFormatProvider provider) =>
        string.Format(provider, "({0}, {1}, {2})", v.X.ToString(format, provider), v.Y.ToString(format, provider), v.Z.ToString(format, provider));

    private static string Format(Quat q, string format, IFormatProvider provider) =>
        string.Format(provider, "({0}, {1}, {2}, {3})", q.X.ToString(format, provider), q.Y.ToString(format, provider),
            q.Z.ToString(format, provider), q.W.ToString(format, provider));

    public readonly object Clone() => new Snapshot(this);
}
