namespace Morrowick.Engine;

/// <summary>
/// The step's body phases: moves kinematic bodies to their targets and simulated ones by their velocity,
/// refreshes collider shapes and each body's inertia, stops fast bodies at the first solid they would pass,
/// and writes the working poses back to the scene objects.
/// </summary>
internal sealed class BodyIntegrator
{
    /// <summary>
    /// Scratch list of body indices reused between calls to avoid allocating; only the entries
    /// filled by the current WritePoses call are meaningful.
    /// </summary>
    private int[] _writeOrder = Array.Empty<int>();

    public void Integrate(List<Rigidbody> bodies, Vec3 gravity, float dt)
    {
        // Takes the snapshot of each body before any is moved. Depth counts ancestors (0 for a
        // root) and later orders the writes.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var so = b.SceneObject;
            int depth = 0;
            for (var p = so.Parent; p is not null; p = p.Parent) depth++;
            b.Depth = depth;
            b.StepPosition = so.Position;
            b.StepRotation = so.Rotation;
            b.PreviousPosition = b.StepPosition;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.NeedsWrite = false;
            if (b.IsKinematic)
            {
                Vec3 target = b.HasMovePosition ? b.MoveTargetPosition : b.StepPosition;
                // Without a move request the velocity is measured from where the last step left
                // the body, so moving its scene object directly still yields a velocity. The first
                // such step has no earlier position and gives zero. Going from x = 1 to 1.2 in
                // 0.02 s gives 10 units per second.
                Vec3 from = b.HasMovePosition || !b.HasLastKinematicPosition ? b.StepPosition : b.LastKinematicPosition;
                b.VelocityInternal = (target - from) / dt;
                if (b.HasMoveRotation)
                {
                    b.AngularVelocityInternal = AngularVelocityBetween(b.StepRotation, b.MoveTargetRotation, dt);
                    b.StepRotation = b.MoveTargetRotation;
                }
                else b.AngularVelocityInternal = Vec3.Zero;
                b.NeedsWrite = b.HasMovePosition || b.HasMoveRotation;
                b.StepPosition = target;
                b.LastKinematicPosition = target;
                b.HasLastKinematicPosition = true;
                b.HasMovePosition = b.HasMoveRotation = false;
                continue;
            }
            // A requested position is a jump, not motion: PreviousPosition moves along with it so
            // the tunnelling sweep does not treat the jump as distance travelled.
            if (b.HasMovePosition) { b.StepPosition = b.MoveTargetPosition; b.PreviousPosition = b.StepPosition; b.HasMovePosition = false; }
            if (b.HasMoveRotation) { b.StepRotation = b.MoveTargetRotation; b.HasMoveRotation = false; }

            // The accumulator is not divided by mass here, so it has to hold an acceleration
            // already. Velocity is updated before position, and the position step uses the new
            // value.
            Vec3 v = b.VelocityInternal + b.ForceAccumulator * dt;
            if (b.UseGravity) v += gravity * dt;
            // This form of damping stays between 0 and 1 however large the drag, so it cannot
            // reverse the motion: drag 2 at 0.02 s gives 1 / 1.04, about 0.96.
            if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            Vec3 w = b.AngularVelocityInternal + b.TorqueAccumulator * dt;
            if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
            float wm = w.Magnitude;
            if (wm > b.MaxAngularVelocity) w *= b.MaxAngularVelocity / wm;
            b.ForceAccumulator = b.TorqueAccumulator = Vec3.Zero;
            b.Constrain(ref v, ref w);
            // One NaN or infinite component would spread into the pose, so both velocities are
            // reset together.
            if (!PhysicsChecks.IsFinite(v) || !PhysicsChecks.IsFinite(w)) { v = Vec3.Zero; w = Vec3.Zero; }
            b.VelocityInternal = v;
            b.AngularVelocityInternal = w;

            // The centre of mass is what moves in a straight line, and the body turns about it. It
            // is read before StepRotation changes, and the origin is then recovered by subtracting
            // the rotated offset.
            Vec3 com = b.StepCenterOfMass + v * dt;
            Quat q = b.StepRotation;
            if (w != Vec3.Zero)
            {
                Quat spin = new Quat(w.X, w.Y, w.Z, 0f) * q;
                float h = 0.5f * dt;
                // A first-order step of the quaternion derivative, half the spin times q, which
                // lengthens the quaternion slightly; normalizing keeps it a rotation.
                q = Quat.Normalize(new Quat(q.X + spin.X * h, q.Y + spin.Y * h, q.Z + spin.Z * h, q.W + spin.W * h));
            }
            b.StepRotation = q;
            b.StepPosition = com - q * b.CenterOfMassInternal;
            b.NeedsWrite = true;
        }
        WritePoses(bodies);
    }

    private static Vec3 AngularVelocityBetween(Quat from, Quat to, float dt)
    {
        Quat d = Quat.Normalize(to * Quat.Inverse(from));
        // A quaternion and its negation are the same rotation, so flipping picks the shorter way
        // round: W = -0.5 would mean 240 degrees, while 0.5 means 120.
        if (d.W < 0f) d = new Quat(-d.X, -d.Y, -d.Z, -d.W);
        float angle = 2f * MathF.Acos(Mathf.Clamp(d.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        // With almost no rotation the sine of the half angle nears zero and the axis cannot be
        // recovered by division.
        if (s < 1e-6f) return Vec3.Zero;
        return new Vec3(d.X / s, d.Y / s, d.Z / s) * (angle / dt);
    }

    /// <summary>Writes the poses of moved bodies, parents before children so a child's world pose is kept.</summary>
    public void WritePoses(List<Rigidbody> bodies)
    {
        int n = 0;
        if (_writeOrder.Length < bodies.Count) _writeOrder = new int[Math.Max(16, bodies.Count * 2)];
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].NeedsWrite) continue;
            int j = n++;
            int depth = bodies[i].Depth;
            // Insertion sort by depth; the strict comparison keeps equal depths in list order.
            // Depths 2, 0, 1 give the order 1, 2, 0.
            while (j > 0 && bodies[_writeOrder[j - 1]].Depth > depth) { _writeOrder[j] = _writeOrder[j - 1]; j--; }
            _writeOrder[j] = i;
        }
        for (int k = 0; k < n; k++)
        {
            var b = bodies[_writeOrder[k]];
            var so = b.SceneObject;
            // Compared after the ancestors were written, so a child carried along by its parent is
            // seen as displaced and put back at its own pose.
            if (so.Position != b.StepPosition) so.Position = b.StepPosition;
            if (so.Rotation != b.StepRotation) so.Rotation = b.StepRotation;
            b.NeedsWrite = false;
        }
    }

    /// <summary>Finds each collider's body, rebuilds moved shapes and takes each body's inertia from its shapes.</summary>
    public void RefreshShapes(List<Collider> colliders, List<Rigidbody> bodies, PhysicsWorld world)
    {
        // Radius holds the largest inertia per unit mass, not a length. MinExtent stays infinite
        // for a body without a solid non-mesh collider, which excludes it from the tunnelling
        // check.
        for (int i = 0; i < bodies.Count; i++) { bodies[i].Radius = 0f; bodies[i].MinExtent = float.PositiveInfinity; }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.FindBodyIn(world);
            c.Refresh();
            c.NoteStepShape();
            var b = c.Body;
            if (b is null || c is MeshCollider) continue;
            // Inertia per unit mass of the shape about the centre of mass (solid sphere or box, moved off-centre).
            float k = c is BoxCollider box ? box.Half.SqrMagnitude * (2f / 9f) : c is SphereCollider sph ? 0.4f * sph.WorldRadius * sph.WorldRadius : 0f;
            // Parallel-axis shift: a sphere of radius 0.5 has 0.1, and 2 units off-centre it has
            // 4.1. The largest shape value is kept, not the sum.
            k += Vec3.SqrDistance(c.WorldCenter, b.StepCenterOfMass);
            if (k > b.Radius) b.Radius = k;
            if (!c.IsTrigger && c.MinHalfExtent < b.MinExtent) b.MinExtent = c.MinHalfExtent;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // The floor keeps the divisor above zero for bodies with no measured shape. Mass 2
            // with 0.1 gives 1 / 0.2 = 5.
            b.InverseInertia = 1f / (b.Mass * MathF.Max(b.Radius, 1e-4f));
        }
    }

    /// <summary>A simulated body that moved further than half its thickness is stopped at the first solid it would have passed.</summary>
    public void KeepFastBodiesFromTunnelling(List<Rigidbody> bodies, List<Collider> colliders, ColliderQueries queries)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic || !float.IsFinite(b.MinExtent) || b.MinExtent <= 0f) continue;
            Vec3 move = b.StepPosition - b.PreviousPosition;
            float dist = move.Magnitude;
            if (dist <= b.MinExtent * 0.5f) continue;
            Vec3 com = b.StepCenterOfMass;
            Vec3 start = com - move;
            var ray = new Ray(start, move);
            // The solids are gathered once a step, at the first fast body: a burst of debris is many fast
            // bodies, and each walking every collider (the debris too) would cost bodies × colliders.
            if (!_solidsGathered) { queries.CollectSolids(_solids); _solidsGathered = true; }
            if (!ColliderQueries.CastAgainstSolids(_solids, ray, dist, b, out float hitDistance, out Vec3 hitNormal)) continue;
            Vec3 hitPoint = ray.GetPoint(hitDistance);
            // Leave it slightly inside, so this step's overlap test sees the contact and resolves it.
            Vec3 newCom = hitPoint + hitNormal * (b.MinExtent * 0.9f);
            b.StepPosition = newCom - b.StepRotation * b.CenterOfMassInternal;
            b.NeedsWrite = true;
            _stopped.Add(b);
        }
        _solidsGathered = false;
        _solids.Clear();
        if (_stopped.Count == 0) return;
        // Once for all stopped bodies: the casts only meet still and kinematic solids, which these moves leave
        // alone, and a pass over the colliders per body would cost bodies × colliders in a burst of debris.
        WritePoses(bodies);
        for (int k = 0; k < colliders.Count; k++)
            if (colliders[k].Body is { } owner && _stopped.Contains(owner)) colliders[k].Refresh();
        _stopped.Clear();
    }

    private readonly HashSet<Rigidbody> _stopped = new();
    private readonly List<Collider> _solids = new();
    private bool _solidsGathered;
}
