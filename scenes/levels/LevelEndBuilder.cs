using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The scenery after the finish line: ramp, jump, fall and final-stage paths, the landmark ground with its
/// distance labels, the final stage with the chest, the buildings and the level-end cameras.
/// </summary>
public static class LevelEndBuilder
{
    public const float StageWidth = 9f;
    /// <summary>
    /// Also the base for the buildings' sideways distance, so a wider tile pushes both rows
    /// outward.
    /// </summary>
    public const float LandmarkWidth = 26f;
    /// <summary>
    /// Also sets how far down the ramp and stage meshes reach, through the floor height in Build.
    /// </summary>
    public const float LandmarkThickness = 4f;

    /// <summary>Pieces the player's wiring needs: the jump camera and the landmark labels.</summary>
    public sealed record Cameras(VirtualCamera Jump, CameraFollower JumpFollower, List<WorldLabel> LandmarkLabels);

    /// <summary>
    /// Taken in order along the landmark tiles and repeated after the last: with seven colours,
    /// tile 7 looks like tile 0.
    /// </summary>
    private static readonly Color[] TileColors =
    {
        new(0.98f, 0.45f, 0.45f), new(1f, 0.7f, 0.35f), new(1f, 0.9f, 0.4f), new(0.55f, 0.88f, 0.5f),
        new(0.45f, 0.75f, 1f), new(0.65f, 0.55f, 1f), new(0.95f, 0.55f, 0.9f),
    };

    /// <summary>The frame at the end of the track: its last point, facing along its flattened direction.</summary>
    public static Pose EndFrame(TrackPath path)
    {
        Vec3 t = path.TangentAt(path.Length);
        Vec3 flat = new Vec3(t.X, 0f, t.Z);
        // A track that ends almost straight up or down has no usable heading once flattened, and
        // normalising it would give a meaningless direction, so the frame then faces along world
        // forward.
        if (flat.SqrMagnitude < 1e-6f) flat = Vec3.Forward;
        return new Pose(path.PositionAt(path.Length), Quat.LookRotation(flat.Normalized, Vec3.Up));
    }

    public static LevelEndDataKeeper Build(LevelData level, LevelEndLayout layout, SceneObject labels, out Cameras cameras)
    {
        var frame = EndFrame(level.Path);
        var root = new SceneObject("LevelEnd");
        root.SetPositionAndRotation(frame.Position, frame.Rotation);
        var keeper = root.AddComponent<LevelEndDataKeeper>();
        var s = layout.Scenery;
        float floor = layout.GroundY - LandmarkThickness;

        keeper.RampPlatformSampler = LevelScene.PathSampler(root, "RampPath", layout.RampControls);
        keeper.JumpProcjectionSampler = LevelScene.PathSampler(root, "JumpPath", layout.JumpControls);
        keeper.FallProjectionSampler = LevelScene.PathSampler(root, "FallPath", layout.FallControls);
        keeper.FinalStagePathSampler = LevelScene.PathSampler(root, "FinalStagePath", layout.FinalStageControls);
        keeper.FinalStageSlowdownSampler = LevelScene.PathSampler(root, "BrakePath", layout.BrakeControls);

        // Ramp: a striped launch surface rising from the end of the track.
        var rampPath = TrackPath.FromControls(layout.RampControls);
        PropArt.Solid(root, "Ramp", PropArt.FlatPathMesh(rampPath, level.Track.Profile.Width, floor,
            new Color(0.3f, 0.6f, 1f), Color.White, 1.6f, chevrons: true), Vec3.Zero, Palette.VertexColored("Ramp"));

        // Final stage: a raised platform where the jump lands, with the chest at its far end.
        Vec3 land = layout.FinalStageControls[0];
        Vec3 stageFrom = land - new Vec3(0f, 0f, 3f), stageTo = layout.ChestPosition + new Vec3(0f, 0f, 4f);
        var stagePath = TrackPath.FromControls(new[] { stageFrom, Vec3.Lerp(stageFrom, stageTo, 1f / 3f), Vec3.Lerp(stageFrom, stageTo, 2f / 3f), stageTo });
        PropArt.Solid(root, "FinalStage", PropArt.FlatPathMesh(stagePath, StageWidth, floor,
            new Color(0.62f, 0.4f, 0.95f), new Color(1f, 0.82f, 0.3f), 2f, chevrons: false), Vec3.Zero, Palette.VertexColored("Final Stage"));

        var (chestObject, lid) = PropArt.Chest(root);
        chestObject.LocalPosition = layout.ChestPosition;
        // The hinge is on the far side, so the lid swings up and away from the arriving riders.
        var chest = chestObject.AddComponent<ChestAnimation>();
        chest.multiplier = level.LevelEnd.ChestMultiplier;
        var player = chestObject.AddComponent<ClipPlayer>();
        player.Clip = ChestOpenClip();
        chest.animation = player;
        (chest.particleSystem, chest.sparkles) = Effects.ChestCoins(chestObject, PropArt.PlinthHeight + 1f);
        keeper.ChestAnimation = chest;

        var stageCam = new SceneObject("FinalStageCamera", root);
        stageCam.LocalPosition = layout.ChestPosition + LevelCameras.StageOffset;
        var stageVcam = LevelCameras.Inactive(stageCam, LevelCameras.StagePriority);
        stageVcam.LookAt = chestObject;
        stageVcam.LookAtOffset = LevelCameras.StageLookOffset;
        keeper.FinalStageCamera = stageVcam;

        keeper.Buildings = Buildings(root, layout, level);
        var landmarkLabels = Landmarks(root, layout, labels);
        // The chest's multiplier stands over it, like the landmarks' on theirs.
        var chestLabel = WorldLabels.Add(labels, chestObject, MultiplierText(chest.multiplier), new Vec3(0f, 3.2f, 0f), 96f, MultiplierColor);
        chestLabel.maxDistance = 160f;
        landmarkLabels.Add(chestLabel);

        // The jump camera rides beside the flight.
        var jumpObject = new SceneObject("JumpCamera");
        Vec3 offset = frame.Rotation * LevelCameras.JumpOffset;
        jumpObject.Position = frame.Position + frame.Rotation * layout.RampControls[3] + offset;
        var follower = jumpObject.AddComponent<CameraFollower>();
        follower.offset = offset;
        follower.lerpSpeed = LevelCameras.JumpLerpSpeed;
        var jumpCam = LevelCameras.Inactive(jumpObject, LevelCameras.JumpPriority);
        cameras = new Cameras(jumpCam, follower, landmarkLabels);
        return keeper;
    }

    /// <summary>Hands the level-end controller its paths' owner, tuning, cameras and screen elements.</summary>
    public static void Wire(LevelData level, LevelParts parts, Cameras cameras)
    {
        var c = parts.LevelEndController;
        c.singlePointerDragHandlerView = parts.Drag;
        c.playerMotor = parts.Motor;
        c.skateBoard = parts.Board;
        c.tuning = level.LevelEnd.Tuning;
        c.levelEndVirtualCam = cameras.Jump;
        cameras.JumpFollower.target = parts.Motor.SceneObject;
        var ui = LevelEndUi.Build(null, parts.Motor.SceneObject);
        ui.ApplyTo(c);
        // The meter floats over the board's front; high enough to clear the riders' heads and the chest.
        ui.DistanceIndicator.screenOffset = new Vec2(0f, 460f);
        // The distance labels appear with the meter, once the board is in the air.
        foreach (var label in cameras.LandmarkLabels) label.visibleWith = ui.DistanceIndicator.SceneObject;
    }

    /// <summary>How a coin multiplier is written on the landmarks, the chest and the success screen: "×3".</summary>
    public static string MultiplierText(int multiplier) => "×" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly Color MultiplierColor = new(1f, 0.85f, 0.25f);

    /// <summary>
    /// Turns the lid about x to 105 with a cubic ease-out, plus a sine hump that is zero at both
    /// ends. For t from 0 to 1 the lid is near 104 at 0.5, swings past to about 112 near 0.7 and
    /// settles back at 105.
    /// </summary>
    private static AnimationClip ChestOpenClip()
    {
        var clip = new AnimationClip("ChestOpen", 0.8f, false, (pose, t) =>
        {
            float e = 1f - (1f - t) * (1f - t) * (1f - t);
            float overshoot = MathF.Sin(t * MathF.PI) * 12f;
            pose.SetOffset(0, Vec3.Zero, new Vec3(105f * e + overshoot, 0f, 0f));
        });
        // The lid is the first part added and so has index 0, which the pose callback writes to.
        clip.AddPart(PropArt.ChestLidPath);
        return clip;
    }

    private static List<WorldLabel> Landmarks(SceneObject root, LevelEndLayout layout, SceneObject labels)
    {
        var result = new List<WorldLabel>();
        var marks = layout.Scenery.Landmarks;
        for (int i = 0; i < marks.Count; i++)
        {
            var (from, to) = layout.LandmarkSpan(i, marks.Count);
            float mid = (from + to) * 0.5f, span = to - from;
            var kit = new MeshKit();
            Color c = TileColors[i % TileColors.Length];
            kit.Box(new Vec3(0f, -LandmarkThickness * 0.5f, 0f), new Vec3(LandmarkWidth * 0.5f, LandmarkThickness * 0.5f, span * 0.5f - 0.05f), Quat.Identity, c);
            // A white line across the tile's start and a target ring in its middle.
            kit.FlatQuad(new Vec3(-LandmarkWidth * 0.5f, 0.01f, -span * 0.5f + 0.1f), new Vec3(-LandmarkWidth * 0.5f, 0.01f, -span * 0.5f + 0.6f),
                new Vec3(LandmarkWidth * 0.5f, 0.01f, -span * 0.5f + 0.6f), new Vec3(LandmarkWidth * 0.5f, 0.01f, -span * 0.5f + 0.1f), Vec3.Up, Color.White);
            for (int k = 0; k < 24; k++)
            {
                float a0 = k * MathF.PI * 2f / 24f, a1 = (k + 1) * MathF.PI * 2f / 24f;
                float r0 = MathF.Min(span * 0.3f, 4f), r1 = r0 + 0.5f;
                Vec3 p0 = new(MathF.Cos(a0) * r0, 0.02f, MathF.Sin(a0) * r0), p1 = new(MathF.Cos(a0) * r1, 0.02f, MathF.Sin(a0) * r1);
                Vec3 p2 = new(MathF.Cos(a1) * r1, 0.02f, MathF.Sin(a1) * r1), p3 = new(MathF.Cos(a1) * r0, 0.02f, MathF.Sin(a1) * r0);
                kit.FlatQuad(p0, p1, p2, p3, Vec3.Up, Color.White);
            }
            var tile = PropArt.Solid(root, "Landmark " + marks[i], kit.Build("Landmark"), new Vec3(0f, layout.GroundY, mid),
                Palette.VertexColored("Landmark"));
            var box = tile.AddComponent<BoxCollider>();
            box.Size = new Vec3(LandmarkWidth, LandmarkThickness, span);
            box.Center = new Vec3(0f, -LandmarkThickness * 0.5f, 0f);
            var landmark = tile.AddComponent<LandMark>();
            landmark.interactEffectTemplate = Effects.Confetti;
            landmark.multiplier = layout.Scenery.MultiplierOf(i);

            var camObject = new SceneObject("LandmarkCamera", tile) { LocalPosition = LevelCameras.LandmarkOffset };
            var cam = LevelCameras.Inactive(camObject, LevelCameras.StagePriority);
            // Moved to the landing point when the board comes down here.
            cam.LookAt = new SceneObject("LandingPoint", tile);
            landmark.cameraOffset = LevelCameras.LandmarkOffset;
            landmark.VirtualCamera = cam;

            var label = WorldLabels.Add(labels, tile, marks[i] + "  " + MultiplierText(landmark.multiplier), new Vec3(0f, 0.6f, 0f), 84f, Color.White);
            label.maxDistance = 160f;
            if (result.Count > 0) label.previous = result[^1];
            result.Add(label);
        }
        return result;
    }

    private static SceneObject Buildings(SceneObject root, LevelEndLayout layout, LevelData level)
    {
        var city = new SceneObject("Buildings", root);
        var rng = new Random(level.Name.Length * 31 + 7);
        if (level.Look.Scenery != SceneryStyle.City)
        {
            // The ending keeps the level's own look: trees, cacti or pines around the ramp, the flight and the stage.
            float from = layout.RampControls[0].Z - 4f, to = layout.ChestPosition.Z + 16f;
            for (int side = -1; side <= 1; side += 2)
                for (float z = from; z < to; z += 3.5f + (float)rng.NextDouble() * 3f)
                {
                    bool cameraSide = side > 0;
                    float x = side * (LandmarkWidth * 0.5f + (cameraSide ? 10f : 2.5f) + (float)rng.NextDouble() * 9f);
                    Scenery.Prop(city, level.Look.Scenery, new Vec3(x, layout.GroundY, z), rng);
                }
            city.SetActive(false);
            return city;
        }
        Color[] walls = { new(0.95f, 0.85f, 0.7f), new(0.8f, 0.88f, 0.95f), new(0.98f, 0.75f, 0.7f), new(0.85f, 0.95f, 0.8f), new(0.9f, 0.8f, 0.98f) };
        float z0 = layout.RampControls[3].Z - 6f, z1 = layout.ChestPosition.Z + 14f;
        for (int side = -1; side <= 1; side += 2)
            for (float z = z0; z < z1; z += 6.5f + (float)rng.NextDouble() * 3f)
            {
                // Lower and farther out on the side the jump camera looks from, so they never hide the flight.
                bool cameraSide = side > 0;
                float w = 4f + (float)rng.NextDouble() * 3f, d = 4f + (float)rng.NextDouble() * 3f;
                float h = cameraSide ? 3f + (float)rng.NextDouble() * 4f : 6f + (float)rng.NextDouble() * 12f;
                float x = side * (LandmarkWidth * 0.5f + (cameraSide ? 14f : 5f) + (float)rng.NextDouble() * 8f);
                PropArt.Solid(city, "Building", PropArt.Building(w, h, d, walls[rng.Next(walls.Length)]), new Vec3(x, layout.GroundY, z),
                    Palette.VertexColored("Building"));
            }
        city.SetActive(false);
        return city;
    }
}
