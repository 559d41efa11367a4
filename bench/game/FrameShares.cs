using System.Diagnostics;
using Morrowick.Engine;

namespace LongboardRun.Benchmarks.Game;

/// <summary>
/// Keeps the host profiler's sections for chosen frames and prints each one's median and mean time and its
/// share of the frame (mean over mean, so the shares of one level add up), as an indented tree.
/// </summary>
public sealed class FrameShares(FrameProfiler profiler)
{
    private readonly List<long[]> _frames = new();
    private readonly List<long> _totals = new();

    // What a component or system type stands for in this game, where its name does not say.
    private static readonly Dictionary<string, string> Notes = new()
    {
        ["SplineMeshBuilder"] = "the board's mesh rebuild",
        ["Animator"] = "the skaters' poses: riders and standing skaters",
        ["PhysicsWorld"] = "physics",
        ["SkateFollower"] = "riders following the board",
    };

    /// <summary>Keeps the frame just run.</summary>
    public void Keep()
    {
        _frames.Add(profiler.FrameTicks().ToArray());
        _totals.Add(profiler.FrameTotal);
    }

    public void Print(TextWriter o)
    {
        if (_frames.Count == 0) return;
        var sections = profiler.Sections;
        double toUs = 1_000_000.0 / Stopwatch.Frequency;
        double meanFrame = Mean(_totals) * toUs;
        o.WriteLine($"Shares: {_frames.Count} frames, frame (profiled) p50 {Median(_totals) * toUs:F1} us, mean {meanFrame:F1} us; each section's p50 and mean us, share of the mean frame");
        var children = new List<int>[sections.Count + 1];
        for (int i = 0; i <= sections.Count; i++) children[i] = new();
        for (int i = 0; i < sections.Count; i++) children[sections[i].Parent + 1].Add(i);
        void Line(string name, int depth, List<long> values)
        {
            double mean = Mean(values) * toUs;
            o.WriteLine($"  {new string(' ', 2 * depth)}{name,-48}{Median(values) * toUs,9:F1}{mean,9:F1}{100 * mean / meanFrame,7:F1} %");
        }
        void Walk(int parent, int depth, List<long>? parentValues)
        {
            var kids = children[parent + 1];
            if (kids.Count == 0) return;
            var rest = parentValues is null ? new List<long>(_totals) : new List<long>(parentValues);
            foreach (int k in kids)
            {
                var values = Column(k);
                for (int f = 0; f < rest.Count; f++) rest[f] -= values[f];
                string name = sections[k].Name;
                Line(Notes.TryGetValue(name, out var note) ? $"{name} ({note})" : name, depth, values);
                Walk(k, depth + 1, values);
            }
            Line(parentValues is null ? "(outside the sections)" : "(rest)", depth, rest);
        }
        Walk(-1, 0, null);
    }

    private List<long> Column(int section)
    {
        var values = new List<long>(_frames.Count);
        foreach (var f in _frames) values.Add(section < f.Length ? f[section] : 0);
        return values;
    }

    private static double Mean(List<long> v)
    {
        double sum = 0;
        foreach (long x in v) sum += x;
        return sum / Math.Max(1, v.Count);
    }

    private static double Median(List<long> v)
    {
        var s = new List<long>(v);
        s.Sort();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
