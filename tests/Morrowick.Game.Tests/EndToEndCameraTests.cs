using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

/// <summary>The run camera on a real level: a board of fifty riders stays on screen, head and tail.</summary>
public sealed class EndToEndCameraTests : FrameworkTest
{
    public EndToEndCameraTests() : base(ShippedContent()) { }

    /// <summary>The shipped content with the fifty-rider benchmark level playing as level 1.</summary>
    private string FiftyRiderContent()
    {
        // The level is swapped in a temporary copy so that the shipped content, which other tests
        // read, stays unchanged.
        string root = CreateTempDirectory();
        CopyTree(ShippedContent(), root);
        string bench = Path.Combine(ShippedContent(), "..", "bench", "levels", "riders50.json");
        File.Copy(bench, Path.Combine(root, LevelFile.Folder, "level01.json"), overwrite: true);
        return root;
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    private static bool OnScreen(Camera cam, Vec3 world, float margin)
    {
        Vec3 s = cam.WorldToScreenPoint(world);
        Vec2 size = Screen.Size;
        // Z must be positive because a point behind the camera can still project to coordinates
        // inside the screen. The margin is in screen units and its edge counts as inside: 40 on a
        // width of 1000 accepts X from 40 to 960.
        return s.Z > 0f && s.X >= margin && s.X <= size.X - margin && s.Y >= margin && s.Y <= size.Y - margin;
    }

    [Fact]
    public void The_camera_rises_and_pulls_back_as_riders_join_and_keeps_a_fifty_rider_tail_on_screen()
    {
        StartHost(FiftyRiderContent());
        AutoplayRun.Start(Host);
        Assert.True(Host.RunUntil(() => Host.GetSystem<LevelSession>().Parts?.Board.Skaters.Count > 0, 60 * 30), "no rider joined");
        var parts = Host.GetSystem<LevelSession>().Parts!;
        var cam = Camera.Main!;
        var rig = EngineObject.FindFirst<CameraBoardRig>()!;
        float startHeight = cam.SceneObject.Position.Y - parts.Motor.SceneObject.Position.Y;

        float lastReach = 0f;
        int checkedFrames = 0;
        Assert.True(Host.RunUntil(() =>
        {
            var board = parts.Board;
            if (board.Dead) return true;
            // Smoothly: the reach never jumps between frames.
            Assert.True(MathF.Abs(rig.Reach - lastReach) < 0.05f, $"the camera jumped from {lastReach} to {rig.Reach}");
            lastReach = rig.Reach;
            if (board.Skaters.Count >= 10)
            {
                var points = board.spline.Points;
                Assert.True(OnScreen(cam, points[0].position, 0f), $"the tail left the screen with {board.Skaters.Count} riders");
                Assert.True(OnScreen(cam, points[^1].position, 40f), $"the head left the screen with {board.Skaters.Count} riders");
                checkedFrames++;
            }
            return board.Skaters.Count >= 50;
        }, 60 * 60), "the board never reached fifty riders");

        Assert.False(parts.Board.Dead);
        Assert.True(checkedFrames > 100);
        Assert.True(rig.Reach > 0.8f, $"reach {rig.Reach}");
        Assert.True(cam.SceneObject.Position.Y - parts.Motor.SceneObject.Position.Y > startHeight + 5f, "the camera did not rise");
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void The_drag_hint_shows_on_a_short_board_and_steps_aside_for_good_once_the_tail_reaches_under_it()
    {
        StartHost(FiftyRiderContent());
        AutoplayRun.Start(Host, Autoplayer.Style.NoSteering);
        Assert.True(Host.RunUntil(() => EngineObject.FindFirst<DragHint>()?.Showing == true, 60 * 30), "the hint never showed");
        var parts = Host.GetSystem<LevelSession>().Parts!;
        var hint = EngineObject.FindFirst<DragHint>()!;
        Assert.True(parts.Board.Skaters.Count < 5, $"the hint first showed with {parts.Board.Skaters.Count} riders");
        var area = hint.hint!.GetComponent<UiRect>()!;
        var cam = Camera.Main!;

        bool gone = false;
        Assert.True(Host.RunUntil(() =>
        {
            if (parts.Board.Dead) return true;
            if (hint.Showing)
            {
                Assert.False(gone, "the hint came back after stepping aside");
                Vec3 tail = cam.WorldToScreenPoint(parts.Board.tailObject!.Position);
                var rect = area.GetScreenRect();
                Assert.False(tail.Y < rect.Y + rect.Height - 30f && tail.X > rect.X && tail.X < rect.X + rect.Width,
                    $"the hint covers the tail with {parts.Board.Skaters.Count} riders");
            }
            else gone = true;
            return parts.Board.Skaters.Count >= 50;
        }, 60 * 60), "the board never reached fifty riders");
        Assert.True(gone && hint.SteppedAside && !hint.Steered, "the hint stayed over the fifty-rider board");
    }

    public static TheoryData<int> RiderCounts() => new() { 1, 20, 50 };

    /// <summary>Sideways positions across the track, as fractions of the way from the middle to the rail.</summary>
    private static readonly float[] Across = { -1f, 0f, 1f };

    [Theory]
    [MemberData(nameof(RiderCounts))]
    public void The_camera_keeps_the_head_and_every_rider_on_screen_at_each_rail_and_in_the_middle_without_lurching(int riders)
    {
        StartHost(FiftyRiderContent());
        AutoplayRun.Start(Host, Autoplayer.Style.NoSteering);
        Assert.True(Host.RunUntil(() => Host.GetSystem<LevelSession>().Parts?.Controller.Enabled == true, 60 * 30), "play never started");
        var parts = Host.GetSystem<LevelSession>().Parts!;
        var board = parts.Board;
        // Riders from the far end of the track: those ahead stay where they wait.
        for (int i = parts.Skaters.Count - 1; board.Skaters.Count < riders; i--) board.AddSkate(parts.Skaters[i]);
        // Riders added all at once move the head on at once; the camera's pull-back settles before the table starts.
        Host.RunFrames(180);
        var cam = Camera.Main!;

        foreach (float side in Across)
        {
            // The rails: as far as a drag can take the board, either end of the profile.
            parts.Motor.TargetHorizontalDistance = side < 0f ? 0f : side > 0f ? parts.Profile.TotalDistance : parts.Profile.GetDistance(0f);
            Vec3 last = cam.SceneObject.Position;
            Quat lastTurn = cam.SceneObject.Rotation;
            for (int frame = 0; frame < 90; frame++)
            {
                Host.RunFrames(1);
                // No lurch: from one frame to the next the camera moves about as far as the board does, and turns little.
                Vec3 now = cam.SceneObject.Position;
                float step = Vec3.Distance(now, last) - parts.Motor.ActualSpeed / 60f;
                Assert.True(step < 0.2f, $"{riders} riders, side {side}: the camera leapt {step:0.00} in one frame");
                Assert.True(Quat.Angle(lastTurn, cam.SceneObject.Rotation) < 2f, $"{riders} riders, side {side}: the camera swung in one frame");
                last = now;
                lastTurn = cam.SceneObject.Rotation;
            }
            Assert.False(board.Dead);
            // The head well inside the picture (its rider stands on it), every rider at least on it.
            Vec3 head = board.spline.Points[^1].position;
            Assert.True(OnScreen(cam, head, 0.15f * Screen.Size.X),
                $"{riders} riders at side {side}: the head is at {cam.WorldToScreenPoint(head)} of {Screen.Size}, too near the edge");
            foreach (var rider in board.Skaters)
                Assert.True(OnScreen(cam, rider.SceneObject.Position, 10f),
                    $"{riders} riders at side {side}: a rider is off screen at {cam.WorldToScreenPoint(rider.SceneObject.Position)} of {Screen.Size}");
        }
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    /// <summary>The shipped content with level 1's top speed out of a thumb's reach, so its jump always falls short.</summary>
    private string ShortJumpContent()
    {
        string root = CreateTempDirectory();
        CopyTree(ShippedContent(), root);
        string file = Path.Combine(root, LevelFile.Folder, "level01.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"maxSpeed\": ", "\"maxSpeed\": 4", StringComparison.Ordinal));
        return root;
    }

    [Fact]
    public void A_short_jump_falls_onto_a_landmark_where_the_board_comes_to_rest_in_view_of_the_landmark_camera()
    {
        StartHost(ShortJumpContent());
        AutoplayRun.Start(Host);
        var session = Host.GetSystem<LevelSession>();
        Assert.True(Host.RunUntil(() => session.Parts?.LevelEndController.CurrentState == PlayerLevelEndController.State.Jumping, 60 * 60), "no jump");
        var parts = session.Parts!;
        var board = parts.Board;
        bool finished = false;
        EventListener<LevelEndSequenceFinishedEvent> onFinished = (_, _) => finished = true;
        EventBus<LevelEndSequenceFinishedEvent>.AddListener(onFinished);
        try { Assert.True(Host.RunUntil(() => finished, 60 * 10), "the fall met no landmark"); }
        finally { EventBus<LevelEndSequenceFinishedEvent>.RemoveListener(onFinished); }
        Assert.NotEqual(PlayerLevelEndController.State.MovingToFinalStage, parts.LevelEndController.CurrentState);

        // The landmark it came down on: the tile whose camera came on.
        var landmarks = new List<LandMark>();
        EngineObject.FindAll(landmarks);
        var landmark = landmarks.Single(l => l.VirtualCamera!.SceneObject.ActiveSelf);
        float ground = landmark.SceneObject.Position.Y;
        Host.RunFrames(120); // the riders tumble off, the camera settles, still before the success screen
        var points = board.spline.Points;
        Assert.All(points, p => Assert.InRange(p.position.Y, ground, ground + 0.5f)); // lying flat on the tile, not hanging in the air
        Assert.Empty(board.Skaters);
        var cam = Camera.Main!;
        Assert.True(OnScreen(cam, points[^1].position, 20f), "the board's head is out of the picture");
        Assert.True(OnScreen(cam, points[0].position, 20f), "the board's tail is out of the picture");
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }
}
