using Morrowick.Common.Input;
using Morrowick.Engine;
using Morrowick.Game.Level;
using VantrySpline;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Builds one level scene from its level data: the flow (runner with its three states, menu manager with
/// the four menus), the curved track and its profile, the player with its board and riders, the objects on
/// the track, the level-end scenery and the cameras.
/// </summary>
public static class LevelScene
{
    /// <summary>Arc length at which the player's head starts; the board's initial points trail behind it.</summary>
    public const float StartDistance = 2f;
    public const float BoardPointSpacing = 0.4f;
    public const float ProfileSpacing = ProfileSampling.DefaultSpacing;
    public const string PlayerName = "Player";

    /// <param name="stepDone">Called after each step of the build with the step's name (the load probe times the steps).</param>
    /// <param name="endlessNumber">1 and up for a generated level ("Endless 3"), 0 for a shipped one.</param>
    public static void Build(Scene scene, LevelData level, Action<string>? stepDone = null, int endlessNumber = 0)
    {
        var parts = new SceneObject("Level " + level.Name).AddComponent<LevelParts>();
        parts.Level = level;
        parts.EndlessNumber = endlessNumber;
        parts.Finale = EndlessLevels.IsFinale(scene.Path);
        if (parts.Finale || endlessNumber > 0) parts.SceneObject.AddComponent<EndlessLookahead>().endlessNumber = endlessNumber;
        var sky = new SceneObject("Sky");
        sky.AddComponent<SkyColor>().color = level.Look.Sky;
        sky.AddComponent<CameraCutOnStart>();

        // Profile first: its samples must exist before the motor's first frame.
        parts.Profile = Profile(level.Track.Profile);
        stepDone?.Invoke("profile");
        parts.Platform = Track(level);
        stepDone?.Invoke("track meshes and collider");
        Scenery.Build(level);
        stepDone?.Invoke("scenery, merged");

        GameFlowScene.AddMenus();
        GameFlowScene.AddLevelStates();
        parts.Drag = DragArea();
        stepDone?.Invoke("flow and menus");

        var labels = WorldLabels.Canvas();
        var layout = new LevelEndLayout(level.LevelEnd);
        parts.LevelEnd = layout;
        parts.Keeper = LevelEndBuilder.Build(level, layout, labels, out var levelEndCameras);
        stepDone?.Invoke("level end");

        Player(level, parts);
        stepDone?.Invoke("player and board");
        LevelEndBuilder.Wire(level, parts, levelEndCameras);

        var objects = new SceneObject("TrackObjects");
        var path = level.Path;
        var profile = level.Track.Profile;
        int i = 0;
        foreach (var s in level.Skaters)
        {
            var skater = Characters.Skater($"Skater {i++}", main: false, objects);
            var pose = TrackObjects.SurfacePose(path, profile, s.Distance, s.Offset);
            // Waiting skaters face the oncoming player.
            skater.SceneObject.SetPositionAndRotation(pose.Position, pose.Rotation * Quat.Euler(0f, 180f, 0f));
            parts.Skaters.Add(skater);
        }
        parts.Board.PrepareForRiders(level.Skaters.Count);
        foreach (var c in level.Coins)
            for (int k = 0; k < c.Count; k++)
                parts.Coins.Add(TrackObjects.Coin(objects, TrackObjects.SurfacePose(path, profile, c.Distance + k * c.Spacing, c.Offset)));
        foreach (var b in level.Barriers)
        {
            var barrier = TrackObjects.Barrier(objects, TrackObjects.SurfacePose(path, profile, b.Distance, b.Offset), b.Width, b.Strength);
            TrackObjects.Move(barrier.SceneObject, path, profile, b, b.Motion, b.Width, barrier);
            parts.Barriers.Add(barrier);
        }
        foreach (var s in level.Slicers)
        {
            var slicer = TrackObjects.Slicer(objects, TrackObjects.SurfacePose(path, profile, s.Distance, s.Offset));
            TrackObjects.Move(slicer.SceneObject, path, profile, s, s.Motion);
            parts.Slicers.Add(slicer);
        }
        parts.Finish = TrackObjects.FinishLine(objects, path, profile, level.FinishLineDistance, parts.Keeper);
        stepDone?.Invoke("track objects");

        var rig = LevelCameras.Run(parts.Motor.SceneObject, parts.Board, parts.Motor.HorizontalMovementParent);
        FeedbackHud.Build(parts, rig);
        stepDone?.Invoke("cameras and HUD");
    }

    /// <summary>
    /// Makes a cross-section of the track as an object of its own and returns its sampler, which
    /// Player gives to both the motor and the controller.
    /// </summary>
    private static CurvedMeshSampler Profile(ProfileShape shape)
    {
        // Out of sight behind the start, at x = y = 0 so the sampled x and y are the player's local coordinates.
        var o = new SceneObject("CurvedMeshProfile") { Position = new Vec3(0f, 0f, -1000f) };
        var mesh = TrackArt.BuildProfile(shape);
        o.AddComponent<MeshHolder>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(Color.White, "Profile");
        o.AddComponent<MeshCollider>();
        var sampler = o.AddComponent<CurvedMeshSampler>();
        o.AddComponent<ProfileSampling>().spacing = ProfileSpacing;
        return sampler;
    }

    /// <summary>An object holding a track spline through the given Bezier controls and a sampler along it.</summary>
    internal static PlatformSampler PathSampler(SceneObject? parent, string name, IReadOnlyList<Vec3> controls)
    {
        // Without a parent the new object stands at the top of the scene, as the track does.
        var o = new SceneObject(name, parent);
        var spline = o.AddComponent<TrackSpline>();
        spline.SetControlPoints(controls, Vec3.Up);
        var sampler = o.AddComponent<PlatformSampler>();
        sampler.platformSpline = spline;
        return sampler;
    }

    /// <summary>
    /// The sampler's object also becomes the parent of the track's meshes and collider, so the
    /// track hangs together under one root.
    /// </summary>
    private static PlatformSampler Track(LevelData level)
    {
        var sampler = PathSampler(null, "Track", level.Path.Controls);
        var root = sampler.SceneObject;
        foreach (var stretch in TrackArt.BuildVisual(level.Path, level.Track.Profile, level.Look.Track))
            PropArt.Solid(root, "TrackMesh", stretch, Vec3.Zero, Palette.VertexColored("Track"));
        var collider = new SceneObject("TrackCollider", root);
        // The collider has a mesh of its own, so a change to the visible stretches does not reach
        // it. Both must come from the same path and profile, or riders would move on a surface
        // other than the one on screen.
        collider.AddComponent<MeshCollider>().Mesh = TrackArt.BuildCollider(level.Path, level.Track.Profile);
        return sampler;
    }

    /// <summary>A full-screen, invisible drag area under the menus.</summary>
    private static SinglePointerDragHandlerView DragArea()
    {
        var canvasObject = new SceneObject("InputCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 0;
        canvasObject.AddComponent<UiRect>().Stretch();
        var area = new SceneObject("DragArea", canvasObject);
        area.AddComponent<UiRect>().Stretch();
        area.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        return area.AddComponent<SinglePointerDragHandlerView>();
    }

    private static void Player(LevelData level, LevelParts parts)
    {
        var tuning = level.Player;
        var profile = level.Track.Profile;
        var root = new SceneObject(PlayerName);
        var motor = root.AddComponent<PlayerMotor>();
        motor.platformSampler = parts.Platform;
        motor.curvedMeshSampler = parts.Profile;
        motor.forwardSpeed = tuning.ForwardSpeed;
        motor.slopMaxEffectSpeed = tuning.SlopMaxEffectSpeed;
        motor.speedDamp = tuning.SpeedDamp;
        motor.horizontalSpeed = tuning.HorizontalSpeed;

        float x0 = tuning.StartOffset;
        var horizontal = new SceneObject("HorizontalMovement", root);
        motor.horizontalMovementParent = horizontal;
        var head = new SceneObject("HeadMarker", horizontal) { LocalPosition = new Vec3(0f, Characters.BoardHeight, 0f) };

        // Stand at the start: root on the path, the sideways parent on the surface at the start offset.
        motor.MoveForwardImmediateToDistance(StartDistance);
        motor.TargetForwardDistance = StartDistance;
        var start = TrackObjects.SurfacePose(level.Path, profile, StartDistance, x0);
        horizontal.LocalPosition = new Vec3(x0, profile.HeightAt(x0), 0f);
        horizontal.Rotation = start.Rotation;

        var controller = root.AddComponent<PlayerController>();
        controller.singlePointerDragHandlerView = parts.Drag;
        controller.playerMotor = motor;
        controller.curvedMeshSampler = parts.Profile;
        controller.inputSensitivity = tuning.InputSensitivity;
        controller.forwardSpeed = tuning.ForwardSpeed;
        var levelEnd = root.AddComponent<PlayerLevelEndController>();
        var sync = root.AddComponent<PlayerControllerSynchronizer>();
        sync.playerController = controller;
        sync.playerLevelEndController = levelEnd;

        int n = tuning.BoardPoints;
        var points = new SplinePoint[n];
        for (int k = 0; k < n; k++)
        {
            float d = StartDistance - (n - 1 - k) * BoardPointSpacing;
            var pose = TrackObjects.SurfacePose(level.Path, profile, Math.Max(0f, d), x0);
            points[k] = new SplinePoint(pose.Position + pose.Rotation * new Vec3(0f, Characters.BoardHeight, 0f), pose.Rotation, Vec3.One);
        }
        // The board and rider the player equipped in the shop (the free classics keep the game's own look).
        var book = root.Host.GetSystem<RewardsBook>();
        var deck = book.Equipped(ShopItemKind.Board);
        var outfit = book.Equipped(ShopItemKind.Outfit);
        var board = Characters.SkateBoard(motor, head, points, deck is { Free: false } ? deck : null, outfit is { Free: false } ? outfit : null);

        parts.Motor = motor;
        parts.Controller = controller;
        parts.LevelEndController = levelEnd;
        parts.Board = board.SkateBoard;
    }
}
