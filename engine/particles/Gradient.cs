using System.Text.Json.Serialization;

namespace Morrowick.Engine;

/// <summary>Colours at positions in [0, 1], blended linearly between keys and held beyond the ends.
/// In asset JSON: { "Keys": [ { "Color": "#ffffff", "Time": 0 }, { "Color": [1, 0, 0, 0], "Time": 1 } ] }.</summary>
public sealed class Gradient
{
    private GradientKey[] _keys = { new(Color.White, 0f), new(Color.White, 1f) };

    public Gradient() { }

    public Gradient(params GradientKey[] keys) => Keys = keys;

    /// <summary>Two colours from start to end.</summary>
    public Gradient(Color start, Color end) : this(new GradientKey(start, 0f), new GradientKey(end, 1f)) { }

    /// <summary>The keys sorted by time; at least one.</summary>
    public GradientKey[] Keys
    {
        get => (GradientKey[])_keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(value));
            var copy = (GradientKey[])value.Clone();
            Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
            _keys = copy;
        }
    }

    [JsonIgnore] public int Length => _keys.Length;

    public Color Evaluate(float time)
    {
        var k = _keys;
        if (time <= k[0].Time) return k[0].Color;
        int last = k.Length - 1;
        if (time >= k[last].Time) return k[last].Color;
        for (int i = 1; i <= last; i++)
        {
            if (time > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            float t = span <= 0f ? 1f : (time - k[i - 1].Time) / span;
            return Color.Lerp(k[i - 1].Color, k[i].Color, t);
        }
        return k[last].Color;
    }
}
