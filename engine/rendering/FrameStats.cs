using System.Globalization;

namespace Morrowick.Engine;

/// <summary>
/// Frame times, draw calls and triangles of the frames recorded so far. Times go into a histogram of
/// 0.01 ms buckets, so percentiles cost no sorting and recording allocates nothing; draws and triangles are
/// the most any one frame needed.
/// </summary>
public sealed class FrameStats
{
    public const double BucketMs = 0.01;
    private const int Buckets = 200_001; // up to 2 s; longer frames count as 2 s

    private readonly int[] _histogram = new int[Buckets];

    public int Frames { get; private set; }
    public int MaxDraws { get; private set; }
    public long MaxTriangles { get; private set; }

    public void Record(double frameMs, int draws, long triangles)
    {
        int b = double.IsNaN(frameMs) || frameMs <= 0 ? 0 : (int)Math.Min(Buckets - 1, Math.Round(frameMs / BucketMs));
        _histogram[b]++;
        Frames++;
        if (draws > MaxDraws) MaxDraws = draws;
        if (triangles > MaxTriangles) MaxTriangles = triangles;
    }

    public void Clear()
    {
        Array.Clear(_histogram);
        Frames = 0;
        MaxDraws = 0;
        MaxTriangles = 0;
    }

    /// <summary>The frame time in milliseconds that <paramref name="fraction"/> of the frames did not exceed (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (Frames == 0) return 0;
        int rank = Math.Max(1, (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Frames));
        int seen = 0;
        for (int b = 0; b < Buckets; b++)
        {
            seen += _histogram[b];
            if (seen >= rank) return b * BucketMs;
        }
        return (Buckets - 1) * BucketMs;
    }

    /// <summary>"frames F, frame ms p50 A p95 B p99 C, draws D, triangles T".</summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "frames {0}, frame ms p50 {1:0.00} p95 {2:0.00} p99 {3:0.00}, draws {4}, triangles {5}",
        Frames, Percentile(0.50), Percentile(0.95), Percentile(0.99), MaxDraws, MaxTriangles);
}
