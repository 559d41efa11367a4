namespace Morrowick.Engine;

/// <summary>The local placement of a part before any clip moved it.</summary>
public readonly record struct PartRest(Vec3 Position, Quat Rotation, Vec3 Scale);
