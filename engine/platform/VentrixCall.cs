namespace Morrowick.Engine;

/// <summary>One recorded analytics call.</summary>
public readonly record struct VentrixCall(string Name, string? Level, double RealTime, int Frame, DateTime UtcTime);
