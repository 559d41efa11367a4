namespace Morrowick.Engine;

/// <summary>
/// Two colliders touching, kept from step to step: their receivers, whether it is a trigger pair, and last
/// step's solved impulses (in the pair's order) to start the next solve from.
/// </summary>
internal sealed class ContactPair
{
    /// <summary>The pair's colliders, the lower id first.</summary>
    public Collider A = null!, B = null!;
    public SceneObject? ReceiverA, ReceiverB;
    public int LastStep;
    public bool Trigger;
    public int WarmCount;
    public Vec3 WarmNormal;
    public ContactPointBuffer WarmPoints, WarmTangent;
    public SeparationBuffer WarmImpulse;
    /// <summary>The pair's last exact test, while neither side moves (see <see cref="PairTestCache"/>).</summary>
    public KeptTest Kept;
}
