namespace Morrowick.Engine;

/// <summary>
/// Two shapes touching or within the contact margin: a normal from the first towards the second, the
/// deepest penetration (negative when they are just apart) and the points with their own separations.
/// </summary>
internal struct Manifold
{
    public const int MaxPoints = 8;
    public Vec3 Normal;
    public float Depth;
    public int Count;
    public ContactPointBuffer Points;
    /// <summary>Gap along the normal at each point; negative is a penetration.</summary>
    public SeparationBuffer Separations;

    public void Add(Vec3 p, float separation)
    {
        if (Count < MaxPoints) { Points[Count] = p; Separations[Count] = separation; Count++; }
    }

    public void Flip() => Normal = -Normal;

    public readonly Vec3 Average()
    {
        Vec3 s = Vec3.Zero;
        for (int i = 0; i < Count; i++) s += Points[i];
        return Count > 0 ? s / Count : s;
    }
}
