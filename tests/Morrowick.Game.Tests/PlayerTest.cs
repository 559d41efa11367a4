using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using static Morrowick.Game.Tests.TrackTestSupport;

namespace Morrowick.Game.Tests;

/// <summary>Counts fixed steps, so tests can advance the physics one step at a time whatever the frame rate.</summary>
internal sealed class FixedStepCounter : Component
{
    public int Steps;
    protected override void OnFixedStep() => Steps++;
}

/// <summary>A player on a platform and a flat profile 6 wide (distance 0 at x = −3, 6 at x = +3).</summary>
public abstract class PlayerTest : FrameworkTest
{
    private protected PlayerMotor Motor = null!;
    private protected SceneObject Horizontal = null!;
    private protected PlatformSampler Platform = null!;
    private protected CurvedMeshSampler Profile = null!;
    private FixedStepCounter _counter = null!;

    /// <summary>The motor's and cameras' worked examples are stated per 0.02 s step.</summary>
    protected override float? StepOverride => 0.02f;

    protected PlayerTest()
    {
        Bootstrap(EventBusConfigModule.Create(logEmit: false));
    }

    /// <summary>
    /// Builds the player on a path through the points (plus whatever <paramref name="extra"/> adds) as a
    /// scene, so that creation runs after the references are set, then runs the first frame.
    /// </summary>
    private protected void BuildPlayer(Vec3[] path, Action? extra = null)
    {
        Host.Scenes.Register("Test/Player", _ =>
        {
            BuildPlayerObjects(path);
            extra?.Invoke();
        });
        Host.Scenes.LoadNow("Test/Player");
        Host.RunFrame();
    }

    private protected void BuildPlayer(params Vec3[] path) => BuildPlayer(path, null);

    private void BuildPlayerObjects(Vec3[] path)
    {
        Platform = TrackTestSupport.Platform(StraightSpline("Platform", path));
        Profile = FlatProfile();
        var root = new SceneObject("Player");
        Horizontal = new SceneObject("Horizontal", root);
        Motor = root.AddComponent<PlayerMotor>();
        Motor.platformSampler = Platform;
        Motor.curvedMeshSampler = Profile;
        Motor.horizontalMovementParent = Horizontal;
        Motor.horizontalSpeed = 10f;
        _counter = new SceneObject("Steps").AddComponent<FixedStepCounter>();
    }

    private protected void Step(int count = 1)
    {
        int target = _counter.Steps + count;
        Assert.True(Host.RunUntil(() => _counter.Steps >= target, 10 * count + 10), "fixed steps did not run");
    }

    /// <summary>Sends the player forward at a cruising speed, as the steering controller does.</summary>
    private protected void GoForward(float speed)
    {
        Motor.ForwardSpeed = speed;
        Motor.TargetForwardDistance = float.MaxValue;
    }
}
