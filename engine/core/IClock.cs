namespace Morrowick.Engine;

/// <summary>Where the host reads the time from.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }

    /// <summary>Called by the host at the start of every frame.</summary>
    void BeginFrame();
}
