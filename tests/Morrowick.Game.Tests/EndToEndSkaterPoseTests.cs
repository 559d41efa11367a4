using Morrowick.Engine;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

/// <summary>The skater controller's parameters move the figure the way each state should look.</summary>
public sealed class EndToEndSkaterPoseTests : FrameworkTest
{
    private static Vec3 HandOf(Skater s, string arm) =>
        s.SceneObject.Find($"{SkaterArt.VisualName}/{SkaterArt.RigName}/{arm}/Hand")!.Position;

    private static Vec3 Shoulder(Skater s, string arm) =>
        s.SceneObject.Find($"{SkaterArt.VisualName}/{SkaterArt.RigName}/{arm}")!.Position;

    [Theory]
    [InlineData("idle", -0.3f)]
    [InlineData("air", 0.2f)]
    [InlineData("celebrate", 0.2f)]
    public void Each_state_puts_the_hands_where_it_should(string state, float minHandHeightOverShoulder)
    {
        var skater = Characters.Skater("Rider", main: true);
        Host.RunFrames(2);
        var animator = skater.animator!;
        if (state == "air") skater.OnAir();
        if (state == "celebrate")
        {
            // As at the final stage: riding, then flying, then cheering.
            skater.StartedMoving();
            Host.RunFrames(20);
            skater.OnAir();
            Host.RunFrames(20);
            skater.Celebrate();
        }
        Host.RunFrames(20);

        string expected = state switch { "air" => SkaterAnimation.OnAirState, "celebrate" => SkaterAnimation.CelebrateState, _ => SkaterAnimation.IdleState };
        Assert.True(animator.GetCurrentStateInfo(0).IsName(expected), $"not in {expected}");
        foreach (var arm in new[] { "ArmL", "ArmR" })
        {
            float over = HandOf(skater, arm).Y - Shoulder(skater, arm).Y;
            // A positive threshold is a minimum height over the shoulder. Any other value only
            // selects the check that the hand hangs below it, so for idle just the sign counts.
            if (minHandHeightOverShoulder > 0f) Assert.True(over > minHandHeightOverShoulder, $"{arm} hand is {over} over the shoulder in {state}");
            else Assert.True(over < 0f, $"{arm} hand is {over} over the shoulder in {state}");
        }
    }

    [Fact]
    public void Riders_in_step_with_the_main_rider_still_swing_at_their_own_phases()
    {
        var riders = new List<Skater>();
        // Built as a level builds them, so each skater draws its cycle offset once it is whole.
        var template = new ObjectTemplate("Rider", root => Characters.Skater("Rider", main: false, root));
        for (int i = 0; i < 24; i++) riders.Add(template.Instantiate(null, new Vec3(i, 0f, 0f)).GetComponentInChildren<Skater>()!);
        Host.RunFrames(2);
        foreach (var r in riders)
        {
            r.StartedMoving();
            // As the hop does: the main rider's state at its time.
            r.animator!.Play(SkaterAnimation.SkatingState, 0, 0.3f);
        }
        Host.RunFrames(5);

        var arms = new HashSet<Quat>();
        foreach (var r in riders) arms.Add(r.SceneObject.Find($"{SkaterArt.VisualName}/{SkaterArt.RigName}/ArmR")!.LocalRotation);
        // Random offsets rounded to sixteenths: 24 riders show about eleven poses; in unison they would show one.
        Assert.InRange(arms.Count, 6, SkaterArt.CycleOffsetSteps);
    }

    [Fact]
    public void Riding_spreads_the_arms_and_follows_the_speed_parameter()
    {
        var skater = Characters.Skater("Rider", main: true);
        Host.RunFrames(2);
        skater.StartedMoving();
        skater.SkatersSetMovingSpeed(3f);
        Host.RunFrames(10);
        var info = skater.animator!.GetCurrentStateInfo(0);
        Assert.True(info.IsName(SkaterAnimation.SkatingState));
        Assert.Equal(3f, info.Speed, 3);
        // The difference is signed: crossed or swapped arms give a negative spread and fail too.
        float spread = HandOf(skater, "ArmR").X - HandOf(skater, "ArmL").X;
        Assert.True(spread > 0.8f, $"hands only {spread} apart while riding");
    }
}
