/*
 * Fills the space around a level's track with ground, pillars and randomly placed props, all
 * worked out from the level data. Build fixes the ground height first, because the plane, the
 * pillar lengths and the props' feet depend on it. It then walks along the path twice, once for
 * pillars and once for props on both sides, handing each chosen spot to Prop, which picks a shape
 * for the level's style. One seeded Random runs through the whole prop pass, so the order of draws
 * decides the layout. The prop meshes are kept in static fields and shared between levels, and the
 * merge comes last.
 */
using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>The world around the track: ground, pillars under the track, trees and rocks.</summary>
public static class Scenery
{
    /// <summary>Height of the ground: below the lowest node and at the landmarks' level.</summary>
    public static float GroundHeight(LevelData level)
    {
        float min = float.MaxValue;
        foreach (var n in level.Track.Nodes) min = MathF.Min(min, n.Y);
        // Indexing from the end needs at least one node; an empty list throws here.
        float end = level.Track.Nodes[^1].Y - level.LevelEnd.GroundDepth;
        // The lower of two limits wins. With the lowest node at 0, the last node at 2 and a
        // GroundDepth of 10, the limits are -4 and -8, which gives -8.05.
        return MathF.Min(min - 4f, end) - 0.05f;
    }

    public static void Build(LevelData level)
    {
        // The root stays at the origin, so the world positions computed below also serve as local
        // positions of its children.
        var root = new SceneObject("Scenery");
        float groundY = GroundHeight(level);
        var path = level.Path;

        // Ground: one big plane under everything, level end included.
        Vec3 min = new(float.MaxValue, 0f, float.MaxValue), max = -min;
        foreach (var n in level.Track.Nodes) { min = Vec3.Min(min, n); max = Vec3.Max(max, n); }
        var end = path.PoseAt(path.Length);
        // Reaches 200 units straight on from the path's end, so the ground also runs under what
        // stands beyond the last node.
        Vec3 far = end.Position + end.Rotation * new Vec3(0f, 0f, 200f);
        min = Vec3.Min(min, far); max = Vec3.Max(max, far);
        float margin = 120f;
        var ground = PropArt.Solid(root, "Ground", Primitives.Plane(max.X - min.X + 2f * margin, max.Z - min.Z + 2f * margin, 1, 1),
            new Vec3((min.X + max.X) * 0.5f, groundY, (min.Z + max.Z) * 0.5f), new Material(level.Look.Ground, "Ground"));
        var groundCollider = ground.AddComponent<BoxCollider>();
        // Same footprint as the plane. The box is 1 thick and centred 0.5 down, which puts its top
        // face level with the visible ground.
        groundCollider.Size = new Vec3(max.X - min.X + 2f * margin, 1f, max.Z - min.Z + 2f * margin);
        groundCollider.Center = new Vec3(0f, -0.5f, 0f);

        // Pillars under the deck.
        var pillarMesh = Primitives.Cylinder(0.35f, 1f, 12);
        var pillarMat = new Material(new Color(0.85f, 0.85f, 0.9f), "Pillar");
        for (float d = 8f - TrackArt.LeadIn; d < path.Length; d += 14f)
        {
            var p = TrackArt.PoseAt(path, d).Position;
            // Gap between the deck's underside and the ground. The unit-high cylinder is stretched
            // by it and centred halfway up: a gap of 6 puts the centre 3 above the ground.
            float h = p.Y - TrackArt.Thickness - groundY;
            // Where the deck nearly touches the ground, or dips below it, there is no room for a
            // pillar.
            if (h < 0.5f) continue;
            var pillar = PropArt.Solid(root, "Pillar", pillarMesh, new Vec3(p.X, groundY + h * 0.5f, p.Z), pillarMat);
            pillar.LocalScale = new Vec3(1f, h, 1f);
        }

        // Trees, rocks, cacti or towers on both sides, kept clear of the track.
        var rng = new Random(level.Name.Length * 7919 + (int)path.Length);
        var style = level.Look.Scenery;
        float clear = level.Track.Profile.HalfWidth + (style == SceneryStyle.City ? 7f : 4f);
        float step = style == SceneryStyle.City ? 9f : 4.5f;
        for (float d = -10f; d < path.Length + 20f; d += step)
        {
            var pose = path.PoseAt(Math.Clamp(d, 0f, path.Length));
            Vec3 along = pose.Rotation * Vec3.Forward;
            for (int side = -1; side <= 1; side += 2)
            {
                if (rng.NextDouble() < 0.35) continue;
                float x = side * (clear + (float)rng.NextDouble() * 22f);
                // Beyond either end the pose stays clamped and the rest is added in a straight
                // line: at d = -10 the pose is that of 0, moved 10 units back.
                Vec3 at = pose.Position + pose.Rotation * new Vec3(x, 0f, 0f) + along * (d - Math.Clamp(d, 0f, path.Length));
                // Drops the prop from track height to the ground, whatever the slope or bank of
                // the pose.
                at.Y = groundY;
                Prop(root, style, at, rng);
            }
        }

        // One mesh per square of ground instead of a few hundred parts.
        StaticScenery.Merge(root);
    }

    private static readonly Color[] MeadowCrowns = { new(0.28f, 0.62f, 0.3f), new(0.36f, 0.7f, 0.28f), new(0.2f, 0.52f, 0.34f), new(0.95f, 0.6f, 0.3f) };
    private static readonly Color[] Towers = { new(0.85f, 0.78f, 0.7f), new(0.6f, 0.66f, 0.78f), new(0.92f, 0.62f, 0.5f), new(0.7f, 0.72f, 0.7f) };
    private static Mesh[]? _towerMeshes;
    /// <summary>
    /// Built on first use and reused by every later prop, so variety must come from each object's
    /// scale, rotation and material, not from changing a mesh.
    /// </summary>
    private static Mesh? _rock, _ball, _trunk, _cactusTrunk, _cactusArm, _cactusElbow;

    /// <summary>One tree, cactus, pine, rock or tower of the style at a local position of <paramref name="root"/>.</summary>
    internal static void Prop(SceneObject root, SceneryStyle style, Vec3 at, Random rng)
    {
        // Both draws happen for every style, City included, before any draw a style makes for
        // itself.
        float size = 0.9f + (float)rng.NextDouble() * 0.9f;
        bool main = rng.NextDouble() < 0.8;
        switch (style)
        {
            case SceneryStyle.Meadow:
                if (main) PropArt.Tree(root, at, size, MeadowCrowns[rng.Next(MeadowCrowns.Length)]);
                else Rock(root, at, new Color(0.6f, 0.6f, 0.65f), size);
                break;
            case SceneryStyle.Desert:
                if (main) Cactus(root, at, size, rng);
                else Rock(root, at, new Color(0.82f, 0.55f, 0.36f), size * 1.6f);
                break;
            case SceneryStyle.Snow:
                if (main) Pine(root, at, size);
                else Rock(root, at, new Color(0.95f, 0.97f, 1f), size * 1.3f);
                break;
            case SceneryStyle.City:
                _towerMeshes ??= new[]
                {
                    PropArt.Building(5f, 9f, 5f, Towers[0]), PropArt.Building(6f, 14f, 5f, Towers[1]),
                    PropArt.Building(4.5f, 19f, 4.5f, Towers[2]), PropArt.Building(7f, 7f, 6f, Towers[3]),
                };
                var tower = PropArt.Solid(root, "Tower", _towerMeshes[rng.Next(_towerMeshes.Length)], at, Palette.VertexColored("Tower"));
                tower.LocalRotation = Quat.Euler(0f, rng.Next(4) * 90f, 0f);
                break;
        }
    }

    private static void Rock(SceneObject root, Vec3 at, Color color, float size)
    {
        var rock = PropArt.Solid(root, "Rock", _rock ??= Primitives.Sphere(0.8f, 10, 6), at, PropArt.Mat(color));
        // The centre sits at ground height, so the flattened sphere is half buried.
        rock.LocalScale = new Vec3(1.4f, 0.7f, 1.1f) * size;
    }

    /// <summary>A saguaro: a tall ribbed trunk and one or two raised arms.</summary>
    private static void Cactus(SceneObject root, Vec3 at, float size, Random rng)
    {
        var green = PropArt.Mat(new Color(0.3f, 0.6f, 0.32f));
        // Scaling the parent scales the offsets of trunk, arms and elbows too, so the pieces stay
        // joined at any size.
        var cactus = new SceneObject("Cactus", root) { LocalPosition = at, LocalScale = new Vec3(size, size, size) };
        PropArt.Solid(cactus, "Trunk", _cactusTrunk ??= Primitives.Capsule(0.28f, 3f, 10, 4), new Vec3(0f, 1.5f, 0f), green);
        int arms = 1 + rng.Next(2);
        for (int a = 0; a < arms; a++)
        {
            // The first arm goes to +X, a second one to -X and 0.4 higher.
            float side = a == 0 ? 1f : -1f;
            var arm = PropArt.Solid(cactus, "Arm", _cactusArm ??= Primitives.Capsule(0.18f, 1.2f, 8, 3), new Vec3(side * 0.55f, 1.6f + a * 0.4f, 0f), green);
            _ = arm;
            PropArt.Solid(cactus, "Elbow", _cactusElbow ??= Primitives.Capsule(0.18f, 0.7f, 8, 3), new Vec3(side * 0.32f, 1.2f + a * 0.4f, 0f), green)
                .LocalRotation = Quat.Euler(0f, 0f, 90f);
        }
    }

    /// <summary>A snowy pine: stacked dark tiers narrowing upwards, white on top.</summary>
    private static void Pine(SceneObject root, Vec3 at, float size)
    {
        var pine = new SceneObject("Pine", root) { LocalPosition = at, LocalScale = new Vec3(size, size, size) };
        PropArt.Solid(pine, "Trunk", _trunk ??= Primitives.Cylinder(0.15f, 1f, 8), new Vec3(0f, 0.5f, 0f), PropArt.Mat(Palette.Wood));
        var needles = PropArt.Mat(new Color(0.16f, 0.4f, 0.3f));
        for (int t = 0; t < 3; t++)
        {
            // Tiers shrink as they rise: widths 1, 0.75 and 0.5 at heights 1.3, 2.1 and 2.9.
            float r = 1f - t * 0.25f;
            var tier = PropArt.Solid(pine, "Tier", _ball ??= Primitives.Sphere(1f, 10, 6), new Vec3(0f, 1.3f + t * 0.8f, 0f), needles);
            tier.LocalScale = new Vec3(r, 0.7f * r, r);
        }
        var snow = PropArt.Solid(pine, "Snow", _ball ??= Primitives.Sphere(1f, 10, 6), new Vec3(0f, 3.2f, 0f), PropArt.Mat(new Color(0.97f, 0.98f, 1f)));
        snow.LocalScale = new Vec3(0.35f, 0.28f, 0.35f);
    }
}
