using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>Coins, barriers, slicers and the finish line, each standing on the track surface.</summary>
public static class TrackObjects
{
    /// <summary>Pose on the curved surface: at a distance along the path and a sideways x, tilted to the surface.</summary>
    public static Pose SurfacePose(TrackPath path, ProfileShape profile, float distance, float x) =>
        SurfacePose(path.PoseAt(distance), profile, x);

    /// <summary>Pose on the curved surface at sideways x, given the path's pose on the middle line.</summary>
    public static Pose SurfacePose(Pose pose, ProfileShape profile, float x) => profile.SurfacePose(pose, x);

    /// <summary>Lets a placed hazard move as its file says (nothing when it stands still).</summary>
    public static void Move(SceneObject hazard, TrackPath path, ProfileShape profile, ItemPlacement at, HazardMotion? motion, float width = 0f, Barrier? barrier = null)
    {
        if (motion is null) return;
        var m = hazard.AddComponent<MovingHazard>();
        m.motion = motion;
        m.profile = profile;
        m.pathPose = path.PoseAt(at.Distance);
        m.offset = at.Offset;
        m.width = width;
        m.barrier = barrier;
        m.Place(0f);
    }

    public static SceneObject Place(string name, SceneObject? parent, Pose pose)
    {
        var o = new SceneObject(name, parent);
        o.SetPositionAndRotation(pose.Position, pose.Rotation);
        return o;
    }

    public static Gold Coin(SceneObject? parent, Pose pose)
    {
        var root = Place("Coin", parent, pose);
        var visual = PropArt.Coin(root);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vec3(0.8f, 1.3f, 0.8f);
        box.Center = new Vec3(0f, 0.65f, 0f);
        var gold = root.AddComponent<Gold>();
        gold.visual = visual;
        gold.collectEffectTemplate = Effects.CoinBurst;
        return gold;
    }

    public static Barrier Barrier(SceneObject? parent, Pose pose, float width, int strength)
    {
        var root = Place("Barrier", parent, pose);
        var (bricks, sign) = PropArt.BrickWall(root, width, strength);
        var bodies = new Rigidbody[bricks.Count];
        for (int i = 0; i < bricks.Count; i++)
        {
            var body = bricks[i].AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = 1.5f;
            body.AngularDrag = 0.5f;
            // Off until the wall bursts: the face takes the board's hit, and stacked walls cost no collision work.
            bricks[i].AddComponent<BoxCollider>().Enabled = false;
            bodies[i] = body;
        }
        var physical = root.AddComponent<PhysicalObjectManager>();
        physical.rigidbodies = bodies;
        physical.forceBodies = bodies;

        // The face the board meets first stands just in front of the bricks, so the freed bricks are not inside it.
        var face = root.AddComponent<BoxCollider>();
        face.Size = new Vec3(width, 1.1f, 0.16f);
        face.Center = new Vec3(0f, 0.55f, -0.34f);

        var blast = new SceneObject("ExplosionPoint", root) { LocalPosition = new Vec3(0f, 0.15f, -0.9f) };
        var barrier = root.AddComponent<Barrier>();
        barrier.shrinkCount = strength;
        barrier.visual = sign;
        barrier.physicalObjectManager = physical;
        barrier.explosionPointTransformation = blast;
        barrier.explosionRadius = Math.Max(2f, width);
        barrier.force = 700f;
        barrier.interactEffectTemplate = Effects.DebrisPuff;
        return barrier;
    }

    public static Slicer Slicer(SceneObject? parent, Pose pose)
    {
        const float radius = Game.Slicer.SawRadius;
        var root = Place("Slicer", parent, pose);
        var blade = PropArt.Saw(root, radius);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vec3(radius * 2f, radius * 2f, 0.25f);
        box.Center = blade.LocalPosition;
        // The cut plane: through the blade's centre, facing along the track.
        var cut = new SceneObject("SlicePlane", root) { LocalPosition = blade.LocalPosition };
        var slicer = root.AddComponent<Slicer>();
        slicer.sliceTransformation = cut;
        slicer.interactEffectTemplate = Effects.Sparks;
        return slicer;
    }

    public static FinishLine FinishLine(SceneObject? parent, TrackPath path, ProfileShape profile, float distance, LevelEndDataKeeper keeper)
    {
        var root = Place("FinishLine", parent, path.PoseAt(distance));
        PropArt.FinishArch(root, profile);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vec3(profile.Width + 1f, 3f, 0.4f);
        box.Center = new Vec3(0f, 1.5f, 0f);
        var finish = root.AddComponent<FinishLine>();
        finish.levelEndDataKeeper = keeper;
        return finish;
    }
}
