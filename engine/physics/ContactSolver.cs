namespace Morrowick.Engine;

/// <summary>
/// Pushes simulated bodies out of what they touch: sequential impulses per contact point with bounce and
/// friction, started from last step's impulses, then a positional push for the overlap left over.
/// </summary>
internal sealed class ContactSolver
{
    // Penetration left in place so resting contacts stay touching from step to step.
    private const float Slop = 0.005f;
    private const float CorrectionShare = 0.8f;
    private const float BounceThreshold = 1f;
    // Warm-start data is carried to a point of the next step that lies this close (squared, m²).
    private const float WarmMatchSq = 0.02f * 0.02f;
    // Velocity passes stop once no point changed by more than this (m/s).
    private const float ConvergedSpeed = 1e-3f;

    private struct SolverContact
    {
        public Rigidbody? A, B;
        public ContactPair Pair;
        /// <summary>The contact's first collider is the pair's second (warm data is kept in pair order).</summary>
        public bool Flipped;
        public Vec3 Normal;
        public float Depth, Friction, Restitution;
        public float InvMassA, InvMassB, InvInertiaA, InvInertiaB;
        public int FirstPoint, PointCount;
    }

    private struct SolverPoint
    {
        public Vec3 Point, RA, RB;
        public float NormalMass;
        /// <summary>Normal speed to reach: the bounce when touching, or closing no more than the gap in one step.</summary>
        public float Target;
        public float NormalImpulse;
        public Vec3 TangentImpulse;
    }

    private SolverContact[] _contacts = Array.Empty<SolverContact>();
    private SolverPoint[] _points = Array.Empty<SolverPoint>();
    private int _contactCount, _pointCount;

    private static float InvMass(Rigidbody? b) => b is null || b.IsKinematic ? 0f : 1f / b.Mass;
    private static float InvInertia(Rigidbody? b) => b is null || b.IsKinematic ? 0f : b.InverseInertia;

    private static Vec3 PointVelocity(Rigidbody? b, Vec3 r) => b is null ? Vec3.Zero : b.VelocityAtOffset(r);

    private static void ApplyImpulse(Rigidbody? b, Vec3 impulse, Vec3 r, float invMass, float invInertia)
    {
        if (b is null || invMass == 0f) return;
        Vec3 v = b.VelocityInternal + impulse * invMass;
        Vec3 w = b.AngularVelocityInternal + Vec3.Cross(r, impulse) * invInertia;
        b.Constrain(ref v, ref w);
        b.VelocityInternal = v;
        b.AngularVelocityInternal = w;
    }

    /// <summary>Forgets the last step's contacts.</summary>
    /// <summary>Room for this many contacts of four points.</summary>
    public void Reserve(int contacts)
    {
        if (_contacts.Length < contacts) Array.Resize(ref _contacts, contacts);
        if (_points.Length < contacts * 4) Array.Resize(ref _points, contacts * 4);
    }

    public void Begin()
    {
        _contactCount = 0;
        _pointCount = 0;
    }

    /// <summary>Adds the contact of a solid pair where at least one side is a simulated body.</summary>
    public void Add(Collider a, Collider b, ref Manifold m, ContactPair pair, float dt)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, Math.Max(32, _contacts.Length * 2));
        if (_pointCount + m.Count > _points.Length) Array.Resize(ref _points, Math.Max(128, (_pointCount + m.Count) * 2));
        ref SolverContact c = ref _contacts[_contactCount++];
        c.A = a.Body; c.B = b.Body;
        c.Pair = pair;
        c.Flipped = pair.A != a;
        c.Normal = m.Normal;
        c.Depth = m.Depth;
        c.Friction = (a.Friction + b.Friction) * 0.5f;
        c.Restitution = MathF.Max(a.Bounciness, b.Bounciness);
        c.InvMassA = InvMass(c.A); c.InvMassB = InvMass(c.B);
        c.InvInertiaA = InvInertia(c.A); c.InvInertiaB = InvInertia(c.B);
        c.FirstPoint = _pointCount;
        c.PointCount = m.Count;
        Vec3 comA = c.A is null ? Vec3.Zero : c.A.StepCenterOfMass, comB = c.B is null ? Vec3.Zero : c.B.StepCenterOfMass;
        Vec3 n = c.Normal;
        // Last step's impulses carry over only while the pair keeps roughly the same normal.
        float sign = c.Flipped ? -1f : 1f;
        bool warm = pair.WarmCount > 0 && Vec3.Dot(pair.WarmNormal * sign, n) > 0.95f;
        for (int i = 0; i < m.Count; i++)
        {
            ref SolverPoint sp = ref _points[_pointCount++];
            sp.Point = m.Points[i];
            sp.RA = c.A is null ? Vec3.Zero : sp.Point - comA;
            sp.RB = c.B is null ? Vec3.Zero : sp.Point - comB;
            float kN = c.InvMassA + c.InvMassB + c.InvInertiaA * Vec3.Cross(sp.RA, n).SqrMagnitude + c.InvInertiaB * Vec3.Cross(sp.RB, n).SqrMagnitude;
            sp.NormalMass = kN > 0f ? 1f / kN : 0f;
            float separation = m.Separations[i];
            if (separation > 0f) sp.Target = -separation / dt;
            else
            {
                float vn = Vec3.Dot(PointVelocity(c.B, sp.RB) - PointVelocity(c.A, sp.RA), n);
                sp.Target = vn < -BounceThreshold ? -vn * c.Restitution : 0f;
            }
            sp.NormalImpulse = 0f;
            sp.TangentImpulse = Vec3.Zero;
            if (!warm) continue;
            int best = -1; float bestSq = WarmMatchSq;
            for (int j = 0; j < pair.WarmCount; j++)
            {
                float sq = Vec3.SqrDistance(pair.WarmPoints[j], sp.Point);
                if (sq < bestSq) { bestSq = sq; best = j; }
            }
            if (best < 0) continue;
            sp.NormalImpulse = pair.WarmImpulse[best];
            Vec3 t = pair.WarmTangent[best] * sign;
            sp.TangentImpulse = t - n * Vec3.Dot(t, n);
        }
    }

    public void Solve(float dt, int iterations)
    {
        if (_contactCount == 0) return;
        WarmStart();
        for (int it = 0; it < iterations; it++)
            if (VelocityPass() < ConvergedSpeed) break;
        KeepImpulsesAndPushApart();
    }

    /// <summary>Starts from last step's impulses, so resting contacts begin close to their answer.</summary>
    private void WarmStart()
    {
        for (int ci = 0; ci < _contactCount; ci++)
        {
            ref SolverContact c = ref _contacts[ci];
            for (int pi = c.FirstPoint; pi < c.FirstPoint + c.PointCount; pi++)
            {
                ref SolverPoint sp = ref _points[pi];
                if (sp.NormalImpulse == 0f && sp.TangentImpulse == Vec3.Zero) continue;
                Vec3 p = c.Normal * sp.NormalImpulse + sp.TangentImpulse;
                ApplyImpulse(c.A, -p, sp.RA, c.InvMassA, c.InvInertiaA);
                ApplyImpulse(c.B, p, sp.RB, c.InvMassB, c.InvInertiaB);
            }
        }
    }

    /// <summary>One pass over every point; returns the largest change of speed it made.</summary>
    private float VelocityPass()
    {
        float largest = 0f;
        for (int ci = 0; ci < _contactCount; ci++)
        {
            ref SolverContact c = ref _contacts[ci];
            float imA = c.InvMassA, imB = c.InvMassB, iiA = c.InvInertiaA, iiB = c.InvInertiaB;
            Vec3 n = c.Normal;
            for (int pi = c.FirstPoint; pi < c.FirstPoint + c.PointCount; pi++)
            {
                ref SolverPoint sp = ref _points[pi];
                if (sp.NormalMass == 0f) continue;
                Vec3 rA = sp.RA, rB = sp.RB;
                Vec3 rel = PointVelocity(c.B, rB) - PointVelocity(c.A, rA);
                float vn = Vec3.Dot(rel, n);
                float dl = (sp.Target - vn) * sp.NormalMass;
                float acc = MathF.Max(sp.NormalImpulse + dl, 0f);
                dl = acc - sp.NormalImpulse;
                sp.NormalImpulse = acc;
                if (dl != 0f)
                {
                    float change = MathF.Abs(dl) / sp.NormalMass;
                    if (change > largest) largest = change;
                    Vec3 pn = n * dl;
                    ApplyImpulse(c.A, -pn, rA, imA, iiA);
                    ApplyImpulse(c.B, pn, rB, imB, iiB);
                    rel = PointVelocity(c.B, rB) - PointVelocity(c.A, rA);
                }

                // Friction, limited by the normal push of this point.
                Vec3 vt = rel - n * Vec3.Dot(rel, n);
                float vtm = vt.Magnitude;
                float limit = c.Friction * sp.NormalImpulse;
                if (vtm < 1e-6f)
                {
                    // No slip to remove; only keep the carried friction within its new limit.
                    float held = sp.TangentImpulse.Magnitude;
                    if (held <= limit) continue;
                    Vec3 clipped = sp.TangentImpulse * (limit / held);
                    Vec3 back = clipped - sp.TangentImpulse;
                    sp.TangentImpulse = clipped;
                    ApplyImpulse(c.A, -back, rA, imA, iiA);
                    ApplyImpulse(c.B, back, rB, imB, iiB);
                    continue;
                }
                Vec3 t = vt / vtm;
                float kT = imA + imB + iiA * Vec3.Cross(rA, t).SqrMagnitude + iiB * Vec3.Cross(rB, t).SqrMagnitude;
                if (kT <= 0f) continue;
                Vec3 newAcc = sp.TangentImpulse - t * (vtm / kT);
                float nm = newAcc.Magnitude;
                if (nm > limit) newAcc *= nm > 0f ? limit / nm : 0f;
                Vec3 pt = newAcc - sp.TangentImpulse;
                sp.TangentImpulse = newAcc;
                float slip = pt.Magnitude * kT;
                if (slip > largest) largest = slip;
                ApplyImpulse(c.A, -pt, rA, imA, iiA);
                ApplyImpulse(c.B, pt, rB, imB, iiB);
            }
        }
        return largest;
    }

    /// <summary>Keeps the impulses for the next step, and pushes out what is left of the overlap.</summary>
    private void KeepImpulsesAndPushApart()
    {
        for (int ci = 0; ci < _contactCount; ci++)
        {
            ref SolverContact c = ref _contacts[ci];
            var pair = c.Pair;
            float sign = c.Flipped ? -1f : 1f;
            pair.WarmNormal = c.Normal * sign;
            pair.WarmCount = c.PointCount;
            for (int i = 0; i < c.PointCount; i++)
            {
                ref SolverPoint sp = ref _points[c.FirstPoint + i];
                pair.WarmPoints[i] = sp.Point;
                pair.WarmImpulse[i] = sp.NormalImpulse;
                pair.WarmTangent[i] = sp.TangentImpulse * sign;
            }

            float imA = c.InvMassA, imB = c.InvMassB;
            float total = imA + imB;
            float push = MathF.Max(c.Depth - Slop, 0f) * CorrectionShare;
            if (push <= 0f || total <= 0f) continue;
            if (c.A is not null && imA > 0f) { c.A.StepPosition -= c.A.ConstrainMove(c.Normal * (push * imA / total)); c.A.NeedsWrite = true; }
            if (c.B is not null && imB > 0f) { c.B.StepPosition += c.B.ConstrainMove(c.Normal * (push * imB / total)); c.B.NeedsWrite = true; }
        }
    }
}
