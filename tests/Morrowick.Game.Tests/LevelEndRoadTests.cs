using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using State = Morrowick.Game.PlayerLevelEndController.State;

namespace Morrowick.Game.Tests;

/// <summary>
/// The whole road of a level end on the headless host: the board rides into a real finish line, the
/// synchroniser hands the player to the level-end controller, taps run it up the ramp, and the jump ends
/// either at the chest or on a landmark below.
/// </summary>
public sealed class LevelEndRoadTests : LevelEndTest
{
    [Theory]
    [InlineData(3000f, true)] // three taps reach the top of the scale: the whole jump, then the chest
    [InlineData(5f, false)]   // a few slow taps: a short jump and a fall onto the landmark
    public void The_board_crosses_the_finish_line_and_the_sequence_ends_at_the_chest_or_a_landmark(float speedUpPerSkater, bool reachesFinalStage)
    {
        var rig = LevelEndRig.Build(trackSpeed: 20f, collectedSkaters: 1, steering: true);
        rig.Controller.tuning.SpeedUpPerSkater = speedUpPerSkater;
        var finish = new SceneObject("FinishLine") { Position = new Vec3(0, 0, 45) };
        finish.AddComponent<BoxCollider>().Size = new Vec3(10, 2, 0.5f);
        finish.AddComponent<FinishLine>().levelEndDataKeeper = rig.Keeper;
        var reached = 0;
        EventBus<PlayerReachedFinishLineEvent>.AddListener((_, _) => reached++);

        // Below the jump, where every fall path ends.
        var ground = new SceneObject("Landmark") { Position = new Vec3(0, -10, 150) };
        ground.AddComponent<BoxCollider>().Size = new Vec3(10, 4, 200);
        var landmark = ground.AddComponent<LandMark>();
        var landmarkView = new SceneObject("LandmarkView");
        landmark.VirtualCamera = landmarkView.AddComponent<VirtualCamera>();
        landmarkView.SetActive(false);
        Host.RunFrame();
        Assert.False(rig.Controller.Enabled);

        EventBus<GameplayStartEvent>.Emit(null, default);
        Assert.True(Host.RunUntil(() => rig.Controller.Enabled, 120), "the board never crossed the finish line");
        Assert.Equal(1, reached);
        Assert.False(rig.SteeringController!.Enabled);
        Assert.Equal(State.Positioning, rig.Controller.CurrentState);

        rig.RunUntil(Host, State.Positioned);
        rig.Tap(Host);
        for (int i = 0; i < 3; i++) rig.Tap(Host);
        Assert.Equal(State.Running, rig.Controller.CurrentState);
        rig.RunUntil(Host, State.Jumping);
        rig.AssertRiders(a => a.GetBool(SkaterAnimation.OnAirHash), "in the air");

        if (reachesFinalStage)
        {
            Assert.Equal(300f, rig.Motor.ForwardSpeed);
            rig.RunUntil(Host, State.SlowingDownAtFinalStage);
            Assert.True(Host.RunUntil(() => Finished.Count > 0, 60 * 20));
            Assert.Equal([rig.Controller], Finished);
            Assert.True(rig.ChestLid.IsPlaying);
            rig.AssertRiders(a => LevelEndRig.InState(a, SkaterAnimation.CelebrateState), "celebrates");
            Assert.False(landmarkView.ActiveSelf);
            Assert.False(rig.Board.Dead);
        }
        else
        {
            Assert.InRange(rig.Motor.ForwardSpeed, 50f, 51f);
            rig.RunUntil(Host, State.Inactive);
            Assert.Same(rig.Fall, rig.Motor.PlatformSampler);
            Assert.True(Host.RunUntil(() => Finished.Count > 0, 600), "the fall never met the landmark");
            Assert.Equal([landmark], Finished);
            Assert.True(landmarkView.ActiveSelf);
            Assert.True(rig.Board.Dead);
            Assert.Empty(rig.Board.Skaters);
            Assert.False(rig.ChestLid.IsPlaying);
        }
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }
}
