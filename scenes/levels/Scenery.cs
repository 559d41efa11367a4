using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>The world around the track: ground, pillars under the track, trees and rocks.</summary>
public static class Scenery
{
    /// <summary>Height of the ground: below the lowest node and at the landmarks' level.</summary>
    public static float GroundHeight(LevelData level)
    {
        float min = float.MaxValue;
        foreach (var n in level.Track.Nodes) min = MathF.Min(min, n.Y);
        float end = level.Track.Nodes[^1].Y - level.LevelEnd.GroundDepth;
        return MathF.Min(min - 4f, end) - 0.05f;
    }

    public static void Build(LevelData level)
    {
        var root = new SceneObject("Scenery");
        float groundY = GroundHeight(level);
        var path = level.Path;

        // Ground: one big plane under everything, level end included.
        Vec3 min = new(float.MaxValue, 0f, float.MaxValue), max = -min;
        foreach (var n in level.Track.Nodes) { min = Vec3.Min(min, n); max = Vec3.Max(max, n); }
        var end = path.PoseAt(path.Length);
        Vec3 far = end.Position + end.Rotation * new Vec3(0f, 0f, 200f);
        min = Vec3.Min(min, far); max = Vec3.Max(max, far);
        float margin = 120f;
        var ground = PropArt.Solid(root, "Ground", Primitives.Plane(max.X - min.X + 2f * margin, max.Z - min.Z + 2f * margin, 1, 1),
            new Vec3((min.X + max.X) * 0.5f, groundY, (min.Z + max.Z) * 0.5f), new Material(level.Look.Ground, "Ground"));
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vec3(max.X - min.X + 2f * margin, 1f, max.Z - min.Z + 2f * margin);
        groundCollider.Center = new Vec3(0f, -0.5f, 0f);

        // Pillars under the deck.
        var pillarMesh = Primitives.Cylinder(0.35f, 1f, 12);
        var pillarMat = new Material(new Color(0.85f, 0.85f, 0.9f), "Pillar");
        for (float d = 8f - TrackArt.LeadIn; d < path.Length; d += 14f)
        {
            var p = TrackArt.PoseAt(path, d).Position;
            float h = p.Y - TrackArt.Thickness - groundY;
            if (h < 0.5f) continue;
            var pillar = PropArt.Solid(root, "Pillar", pillarMesh, new Vec3(p.X, groundY + h * 0.5f, p.Z), pillarMat);
            pillar.LocalScale = new Vec3(1f, h, 1f);
        }

        // Trees and rocks on both sides, kept clear of the track.
        var rng = new Random(level.Name.Length * 7919 + (int)path.Length);
        Color[] crowns = { new(0.28f, 0.62f, 0.3f), new(0.36f, 0.7f, 0.28f), new(0.2f, 0.52f, 0.34f), new(0.95f, 0.6f, 0.3f) };
        float clear = level.Track.Profile.HalfWidth + 4f;
        for (float d = -10f; d < path.Length + 20f; d += 4.5f)
        {
            var pose = path.PoseAt(Math.Clamp(d, 0f, path.Length));
            Vec3 along = pose.Rotation * Vec3.Forward;
            for (int side = -1; side <= 1; side += 2)
            {
                if (rng.NextDouble() < 0.35) continue;
                float x = side * (clear + (float)rng.NextDouble() * 22f);
                Vec3 at = pose.Position + pose.Rotation * new Vec3(x, 0f, 0f) + along * (d - Math.Clamp(d, 0f, path.Length));
                at.Y = groundY;
                if (rng.NextDouble() < 0.8)
                    PropArt.Tree(root, at, 0.9f + (float)rng.NextDouble() * 0.9f, crowns[rng.Next(crowns.Length)]);
                else
                {
                    var rock = PropArt.Solid(root, "Rock", Primitives.Sphere(0.8f, 10, 6), at, PropArt.Mat(new Color(0.6f, 0.6f, 0.65f)));
                    rock.LocalScale = new Vec3(1.4f, 0.7f, 1.1f);
                }
            }
        }

        // One mesh per square of ground instead of a few hundred parts.
        StaticScenery.Merge(root);
    }
}
