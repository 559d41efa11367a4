using Morrowick.Engine;
using State = Morrowick.Game.PlayerLevelEndController.State;

namespace Morrowick.Game.Tests;

/// <summary>Fast tapping on the ramp: every tap counts, however short and however many land in one frame.</summary>
public sealed class RampTapRateTests : LevelEndTest
{
    [Theory]
    [InlineData("pointer", 1)]
    [InlineData("pointer", 2)]   // two whole taps inside one frame
    [InlineData("space", 1)]
    [InlineData("enter", 2)]
    [InlineData("gamepad", 1)]
    public void Thirty_taps_in_a_second_count_as_thirty(string how, int tapsPerFrame)
    {
        var rig = LevelEndRig.Build();
        Host.RunFrame();
        rig.ReachFinishLine();
        rig.RunUntil(Host, State.Positioned);
        rig.Tap(Host);
        Assert.Equal(State.Running, rig.Controller.CurrentState);
        rig.Motor.ForwardSpeed = 10f; // slow enough that the ramp lasts the whole second
        int before = Haptics.PlayCount(HapticPattern.SoftImpact);

        // 30 taps over 60 frames, each pressed and released inside the frame it lands in.
        int frames = 0;
        for (int tap = 0; tap < 30; frames++)
        {
            if (frames % (2 * tapsPerFrame) == 0)
            {
                for (int i = 0; i < tapsPerFrame && tap < 30; i++, tap++) Press(how);
            }
            Host.RunFrame();
        }

        Assert.True(frames <= 60, $"took {frames} frames");
        Assert.Equal(State.Running, rig.Controller.CurrentState);
        Assert.Equal(30, Haptics.PlayCount(HapticPattern.SoftImpact) - before);
        Assert.Equal(10f + 30 * rig.Controller.SpeedGainPerTap(1f / 60f, 0), rig.Motor.ForwardSpeed, 3);
    }

    private void Press(string how)
    {
        var input = Host.Input;
        switch (how)
        {
            case "pointer":
                input.PointerDown(1, new Vec2(100, 100));
                input.PointerUp(1, new Vec2(100, 100));
                break;
            default:
                var key = how switch { "space" => Key.Space, "enter" => Key.Enter, _ => Key.GamepadA };
                input.KeyDown(key);
                input.KeyUp(key);
                break;
        }
    }
}
