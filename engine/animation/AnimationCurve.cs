using System.Text.Json.Serialization;

namespace Morrowick.Engine;

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours (outgoing slope of the left key, incoming of the
/// right). Outside the keys the end values hold. An infinite tangent makes that stretch a step.
/// In asset JSON: { "Keys": [ { "Time": 0, "Value": 0, "InTangent": 0, "OutTangent": 1 }, ... ] }.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>The keys, sorted by time (a copy is kept; assigning sorts it).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = (Keyframe[])value.Clone();
            Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
            _keys = copy;
        }
    }

    [JsonIgnore] public int Length => _keys.Length;
    [JsonIgnore] public Keyframe this[int index] => _keys[index];

    public void AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        Keys = list.ToArray();
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Largest i with keys[i].Time <= time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        Keyframe a = keys[lo], b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
    }

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
