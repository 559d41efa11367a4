/*
 * Counts seconds from its creation on a Stopwatch, so changing the system time has no effect.
 */
using System.Diagnostics;

namespace Morrowick.Engine;

/// <summary>Wall-clock time.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
    public void BeginFrame() { }
}
