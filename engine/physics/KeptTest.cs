namespace Morrowick.Engine;

/// <summary>
/// One kept exact test of a pair, in the order it was made: the shapes' stamps and the margin it read, and
/// its answer (the manifold of a hit).
/// </summary>
internal struct KeptTest
{
    public Collider? A, B;
    public int StampA, StampB;
    public float Margin;
    public bool Hit;
    public Manifold Manifold;

    public readonly bool Matches(Collider a, Collider b, float margin) =>
        A == a && B == b && StampA == a.ShapeStamp && StampB == b.ShapeStamp && Margin == margin;

    public void Keep(Collider a, Collider b, float margin, bool hit, in Manifold m)
    {
        A = a; B = b;
        StampA = a.ShapeStamp; StampB = b.ShapeStamp;
        Margin = margin;
        Hit = hit;
        Manifold = hit ? m : default;
    }

    public void Forget() => A = B = null;
}
