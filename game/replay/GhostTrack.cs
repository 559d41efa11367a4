using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// What a ghost needs of one run, sampled a few times a second from the gameplay start: where the board's
/// head was, how many points the board had and how many riders. The board's other points follow the head's
/// path, so the head samples give the whole board. Positions are kept in centimetres as deltas.
/// </summary>
public sealed class GhostTrack
{
    public const int MaxSamples = 1 << 16;
    public const int MaxPoints = 4096;

    private readonly List<Sample> _samples;

    public readonly record struct Sample(Vec3 Head, int Points, int Riders);

    public GhostTrack(int stepsPerSample, float pointSpacing, int capacity = 0)
    {
        _samples = new List<Sample>(Math.Clamp(capacity, 0, MaxSamples));
        StepsPerSample = Math.Max(1, stepsPerSample);
        PointSpacing = pointSpacing;
    }

    /// <summary>Fixed steps between samples.</summary>
    public int StepsPerSample { get; }

    /// <summary>Distance between two board points along the head's path.</summary>
    public float PointSpacing { get; }

    public IReadOnlyList<Sample> Samples => _samples;

    public void Add(Vec3 head, int points, int riders)
    {
        if (_samples.Count < MaxSamples) _samples.Add(new Sample(Quantise(head), Math.Clamp(points, 0, MaxPoints), Math.Max(0, riders)));
    }

    public void Clear() => _samples.Clear();

    /// <summary>The head's position <paramref name="steps"/> fixed steps after the start, between two samples.</summary>
    public Vec3 HeadAt(float steps, out int points, out int riders)
    {
        points = riders = 0;
        if (_samples.Count == 0) return default;
        float s = Math.Max(0f, steps / StepsPerSample);
        int i = Math.Min((int)s, _samples.Count - 1);
        var a = _samples[i];
        var b = _samples[Math.Min(i + 1, _samples.Count - 1)];
        points = a.Points;
        riders = a.Riders;
        return Vec3.Lerp(a.Head, b.Head, Math.Clamp(s - i, 0f, 1f));
    }

    /// <summary>Steps the sampled run lasted.</summary>
    public int LengthInSteps => _samples.Count * StepsPerSample;

    public void Write(TapeWriter o)
    {
        o.VarUInt((ulong)StepsPerSample);
        o.Float(PointSpacing);
        o.VarUInt((ulong)_samples.Count);
        Int3 last = default;
        int lastPoints = 0, lastRiders = 0;
        foreach (var s in _samples)
        {
            var c = Centimetres(s.Head);
            o.VarInt(c.X - last.X);
            o.VarInt(c.Y - last.Y);
            o.VarInt(c.Z - last.Z);
            o.VarInt(s.Points - lastPoints);
            o.VarInt(s.Riders - lastRiders);
            last = c;
            lastPoints = s.Points;
            lastRiders = s.Riders;
        }
    }

    public static GhostTrack Read(TapeReader r)
    {
        int every = r.Count("the ghost's steps per sample", 600, 1);
        float spacing = r.Float();
        if (!(spacing > 0f && spacing < 100f)) throw r.Corrupt($"a ghost point spacing of {spacing}");
        int n = r.Count("the ghost's sample count", MaxSamples);
        var track = new GhostTrack(every, spacing, n);
        long x = 0, y = 0, z = 0, points = 0, riders = 0;
        for (int i = 0; i < n; i++)
        {
            long at = r.Offset;
            x += r.VarInt();
            y += r.VarInt();
            z += r.VarInt();
            points += r.VarInt();
            riders += r.VarInt();
            const long Far = 1L << 31;
            if (Math.Abs(x) > Far || Math.Abs(y) > Far || Math.Abs(z) > Far || points < 0 || points > MaxPoints || riders < 0 || riders > MaxPoints)
                throw r.Corrupt(at, $"ghost sample {i} is out of range");
            track._samples.Add(new Sample(new Vec3(x / 100f, y / 100f, z / 100f), (int)points, (int)riders));
        }
        return track;
    }

    private readonly record struct Int3(int X, int Y, int Z);

    private static Int3 Centimetres(Vec3 v) => new((int)MathF.Round(v.X * 100f), (int)MathF.Round(v.Y * 100f), (int)MathF.Round(v.Z * 100f));

    private static Vec3 Quantise(Vec3 v)
    {
        var c = Centimetres(v);
        return new Vec3(c.X / 100f, c.Y / 100f, c.Z / 100f);
    }
}
