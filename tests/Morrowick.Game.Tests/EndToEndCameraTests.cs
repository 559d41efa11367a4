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
        string root = CreateTempDirectory();
        CopyTree(ShippedContent(), root);
        string bench = Path.Combine(ShippedContent(), "..", "bench", "levels", "riders50.json");
        File.Copy(bench, Path.Combine(root, LevelFile.Folder, "level01.json"), overwrite: true);
        return root;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    private static bool OnScreen(Camera cam, Vec3 world, float margin)
    {
        Vec3 s = cam.WorldToScreenPoint(world);
        Vec2 size = Screen.Size;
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
}
