/*
 * Feeds frame times to FrameStats and checks the percentiles and the one-line summary built from
 * them. Times are kept in a histogram, so results are rounded to 0.01 ms and capped at its end.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class FrameStatsTests
{
    /// <summary>
    /// Nearest rank rounds the position up. With 20 times, p95 is number 19, a 4, while p99 is 19.8
    /// and so number 20, the 40.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 10 }, 10, 10, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 5, 10, 10)]
    [InlineData(new double[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 40 }, 4, 4, 40)]
    [InlineData(new double[] { 0, -1, double.NaN, 2 }, 0, 2, 2)]  // nonsense times count as 0
    [InlineData(new double[] { 5000, 1 }, 1, 2000, 2000)]          // longer than the histogram: its last bucket
    public void Percentiles_are_nearest_rank_at_a_hundredth_of_a_millisecond(double[] times, double p50, double p95, double p99)
    {
        var stats = new FrameStats();
        foreach (double t in times) stats.Record(t, 0, 0);
        Assert.Equal(times.Length, stats.Frames);
        Assert.Equal(p50, stats.Percentile(0.50), 6);
        Assert.Equal(p95, stats.Percentile(0.95), 6);
        Assert.Equal(p99, stats.Percentile(0.99), 6);
    }

    [Fact]
    public void The_summary_line_has_the_fixed_form_with_the_most_draws_and_triangles_of_any_frame()
    {
        var stats = new FrameStats();
        Assert.Equal("frames 0, frame ms p50 0.00 p95 0.00 p99 0.00, draws 0, triangles 0", stats.Summary());
        stats.Record(16.666, 40, 70_000);
        stats.Record(8.004, 95, 12_000);
        stats.Record(12.5, 10, 79_999);
        // In order the times are 8.004, 12.5 and 16.666, so p50 is the second. The most draws and
        // the most triangles come from different frames.
        Assert.Equal("frames 3, frame ms p50 12.50 p95 16.67 p99 16.67, draws 95, triangles 79999", stats.Summary());
        stats.Clear();
        Assert.Equal("frames 0, frame ms p50 0.00 p95 0.00 p99 0.00, draws 0, triangles 0", stats.Summary());
    }
}
