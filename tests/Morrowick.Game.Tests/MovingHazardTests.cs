using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.LevelManagement.Databases;

namespace Morrowick.Game.Tests;

/// <summary>Saws and barriers that move: where they stand over time, and a saw that cuts the board behind its head.</summary>
public sealed class MovingHazardTests : FrameworkTest
{
    private static readonly ProfileShape Profile = new() { Width = 7f, Depth = 0.8f };

    private static MovingHazard Hazard(HazardMotion motion, float offset, float width = 0f)
    {
        var o = new SceneObject("Hazard");
        var m = o.AddComponent<MovingHazard>();
        m.motion = motion;
        m.profile = Profile;
        m.pathPose = new Pose(Vec3.Zero, Quat.Identity);
        m.offset = offset;
        m.width = width;
        return m;
    }

    [Theory]
    // period 2, amplitude 1.5 around offset 0.5: a quarter period in it is at the far right, three quarters at the far left
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0.5f, 0f, 2f)]
    [InlineData(1.5f, 0f, -1f)]
    [InlineData(0f, 0.25f, 2f)]
    [InlineData(2f, 0.75f, -1f)]
    public void A_sliding_hazard_stands_on_the_surface_where_its_wave_puts_it(float time, float phase, float expectedX)
    {
        var saw = Hazard(new HazardMotion { Kind = HazardMotionKind.Slide, Amplitude = 1.5f, Period = 2f, Phase = phase }, 0.5f);
        saw.Place(time);
        var p = saw.SceneObject.Position;
        Assert.Equal(expectedX, p.X, 3);
        Assert.Equal(Profile.HeightAt(expectedX), p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void A_swinging_gate_turns_on_its_hinge_at_the_edge_and_opens_forward()
    {
        // Width 3 at offset -2: the hinge is at x -3.5 (the left edge); the free end starts at -0.5.
        var gate = Hazard(new HazardMotion { Kind = HazardMotionKind.Swing, Amplitude = 90f, Period = 4f, Phase = 0.75f }, -2f, 3f);
        Vec3 Hinge() => gate.SceneObject.Position - gate.SceneObject.Right * 1.5f;
        Vec3 FreeEnd() => gate.SceneObject.Position + gate.SceneObject.Right * 1.5f;

        gate.Place(0f); // shut
        Vec3 hinge = Hinge();
        Assert.Equal(-3.5f, hinge.X, 1);
        Assert.Equal(-0.5f, FreeEnd().X, 1);

        gate.Place(2f); // fully open: the free end has swung forward, along the track
        Close(hinge, Hinge());
        Assert.Equal(hinge.X, FreeEnd().X, 1);
        Assert.True(FreeEnd().Z > hinge.Z + 2.9f, $"the free end is at {FreeEnd()}");
    }

    // A straight track, riders in the middle, and a saw parked at the left edge.
    private const string CutLevel = """
    {
      "name": "Cut",
      "track": { "nodes": [[0, 0, 0], [0, 0, 60], [0, 0, 130]], "profile": { "width": 7, "depth": 0.8 } },
      "player": { "forwardSpeed": 9 },
      "skaters": [ { "distance": 10 }, { "distance": 12 }, { "distance": 14 }, { "distance": 16 }, { "distance": 18 }, { "distance": 20 }, { "distance": 22 }, { "distance": 24 } ],
      "slicers": [ { "distance": 60, "slide": { "amplitude": 2.5, "period": 20, "phase": 0.75 } } ],
      "finishLine": { "distance": 110 },
      "levelEnd": { "landmarks": ["100"] }
    }
    """;

    public MovingHazardTests() : base(ShippedContent()) { }

    [Fact]
    public void A_saw_that_slides_in_behind_the_head_cuts_off_the_tail_and_the_run_goes_on()
    {
        string folder = CreateTempDirectory();
        string file = Path.Combine(folder, "cut.json");
        File.WriteAllText(file, CutLevel);
        StartGame(new GameRun { Scene = MainScene.Path, LevelFile = file });
        {
            var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
            player.style = Autoplayer.Style.NoSteering;
            player.levelsToPlay = 1;
            Assert.True(Host.RunUntil(() => Host.GetSystem<LevelSession>().Parts is not null, 600));
            var parts = Host.GetSystem<LevelSession>().Parts!;
            var saw = parts.Slicers[0].SceneObject.GetComponent<MovingHazard>()!;

            // Parked at the left edge until the head is past; then it sweeps to the middle in a quarter second.
            Assert.True(Host.RunUntil(() =>
            {
                saw.motion.Phase = Frac(0.75f - saw.Clock / saw.motion.Period);
                return parts.Motor.ForwardDistance > 61f;
            }, 60 * 30));
            int riders = parts.Board.Skaters.Count;
            Assert.Equal(8, riders);
            saw.motion.Period = 1f;
            saw.motion.Phase = Frac(0.75f - saw.Clock);

            Assert.True(Host.RunUntil(() => parts.Slicers[0].Interacted, 60));
            Assert.False(parts.Board.Dead);
            Assert.InRange(parts.Board.Skaters.Count, 1, riders - 1);
            Assert.True(Logs.Contains($"Slicer: cut the board behind the head, {riders - parts.Board.Skaters.Count} rider(s) lost, the run goes on"));

            Host.RunUntil(() => GameManager.Instance!.Result != GameManager.LevelResult.HasNotDetermined, 60 * 30);
            Assert.Equal(GameManager.LevelResult.Success, GameManager.Instance!.Result);
            Assert.Empty(Logs.OfLevel(LogLevel.Error));
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
