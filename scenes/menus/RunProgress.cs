using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>Moves the HUD's progress bar with the board: empty at the start, full at the finish line.</summary>
public sealed class RunProgress : Component
{
    public Slider? slider;

    protected override void OnUpdate()
    {
        var parts = Host.GetSystem<LevelSession>().Parts;
        if (slider is null || parts is null || !IsAlive(parts.Motor)) return;
        // Past the finish line the motor rides the level-end paths: the bar stays full.
        if (!ReferenceEquals(parts.Motor.PlatformSampler, parts.Platform)) { slider.Value = 1f; return; }
        slider.Value = Fraction(parts.Motor.ForwardDistance, LevelScene.StartDistance, parts.Level.FinishLineDistance);
    }

    /// <summary>Share of the way from <paramref name="start"/> to <paramref name="finish"/>, clamped to [0, 1].</summary>
    public static float Fraction(float distance, float start, float finish) => Mathf.InverseLerp(start, finish, distance);
}
