/*
 * Places instances of a template at even steps of t along a spline, with fixed and random offsets.
 * Refresh does the work, from OnEnable, OnUpdate or a direct call: it clears this object's
 * children and then creates the new copies. The random values come from a generator seeded with
 * this object's position, so repeated refreshes in one place do not make the copies jitter.
 */
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Lays out copies of an object template along a spline as children of its own scene object.</summary>
public class TemplateRepeater : Component
{
    public Spline? SplineReference;
    public ObjectTemplate? TemplateToRepeat;
    public int RepeatCount = 16;
    /// <summary>
    /// A fraction from 0 to 1, with the limit included: 16 copies at 0.5 gives i from 0 to 8, so
    /// nine.
    /// </summary>
    public float RepeatPercentage = 1f;
    public bool RefreshWhenEnabled = true;
    public bool RefreshOnUpdate;
    public Vec3 PositionOffset;
    public Vec3 ScaleOffset = Vec3.One;
    public Vec3 RotationEulorOffset;
    public Vec3 RandomizedOffsetRange;
    public Vec3 RandomizedScaleRange;
    public Vec3 RandomizedRotationEulorRange;

    protected override void OnEnable()
    {
        if (RefreshWhenEnabled) Refresh();
    }

    protected override void OnUpdate()
    {
        if (RefreshOnUpdate) Refresh();
    }

    /// <summary>Destroys every child of this object (at the end of the frame), not only earlier copies.</summary>
    public void ClearTemplates()
    {
        SceneObject so = SceneObject;
        for (int i = so.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(so.GetChild(i));
    }

    public void Refresh()
    {
        Spline? spline = SplineReference;
        ObjectTemplate? template = TemplateToRepeat;
        // Returns before clearing, so copies already made survive a missing spline or template.
        if (!EngineObject.IsAlive(spline) || template == null) return;
        // Must come before the loop, or the new copies would be destroyed along with the old.
        ClearTemplates();
        SceneObject so = SceneObject;
        var random = new PositionSeededRandom(so.Position);
        // A count of 0 fails the first test, so the division is not reached.
        for (int i = 0; i < RepeatCount && (float)i / RepeatCount <= RepeatPercentage; i++)
        {
            SplinePoint s = spline.GetPoint((float)i / RepeatCount);
            Vec3 forward = s.rotation * Vec3.Forward, right = s.rotation * Vec3.Right, up = s.rotation * Vec3.Up;
            // Five values are drawn per copy even when a range is zero, so changing one range
            // leaves the other random values alone. c4 serves all three rotation axes and c5 all
            // three scale axes.
            float c1 = random.NextSigned(), c2 = random.NextSigned(), c3 = random.NextSigned(), c4 = random.NextSigned(), c5 = random.NextSigned();
            SceneObject copy = EngineObject.Instantiate(template, so);
            Quat rotation = s.rotation * Quat.Euler(RotationEulorOffset) * Quat.Euler(RandomizedRotationEulorRange * c4);
            // Measured along the sample's own right, up and forward axes, so the offset follows
            // the curve.
            Vec3 o = PositionOffset + new Vec3(RandomizedOffsetRange.X * c1, RandomizedOffsetRange.Y * c2, RandomizedOffsetRange.Z * c3);
            copy.SetPositionAndRotation(s.position + right * o.X + up * o.Y + forward * o.Z, rotation);
            // ScaleOffset acts as a factor: 1 with a range of 0.2 and c5 of -0.5 gives 0.9 times
            // the spline's scale.
            copy.LocalScale = Vec3.Scale(s.scale, ScaleOffset + RandomizedScaleRange * c5);
        }
    }

    /// <summary>Uniform doubles seeded from a position, so the same placement gives the same layout.</summary>
    private struct PositionSeededRandom
    {
        /// <summary>
        /// Advances with each draw, so a copy of this struct would repeat the same values.
        /// </summary>
        private ulong _state;

        public PositionSeededRandom(Vec3 position)
        {
            ulong h = 1469598103934665603UL;
            // Hashes the raw bits, so even a tiny move gives a different layout.
            h = (h ^ BitConverter.SingleToUInt32Bits(position.X)) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(position.Y)) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(position.Z)) * 1099511628211UL;
            _state = h;
        }

        private double NextDouble()
        {
            // splitmix64
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            // The top 53 bits fill a double's precision, giving 0 up to but not including 1.
            return (z >> 11) * (1.0 / (1UL << 53));
        }

        public float NextSigned() => (float)(NextDouble() * 2.0 - 1.0);
    }
}
