using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The level-end screen elements made by <see cref="LevelEndUi.Build"/>.</summary>
public sealed record LevelEndUiParts(Canvas TapEffectCanvas, TapBar TapBar, DistanceIndicator DistanceIndicator, LandMarkUI LandMarkUI)
{
    /// <summary>Hands the elements to the controller.</summary>
    public void ApplyTo(PlayerLevelEndController controller)
    {
        controller.tapEffectCanvas = TapEffectCanvas;
        controller.tapBar = TapBar;
        controller.distanceIndicator = DistanceIndicator;
        controller.landMarkUI = LandMarkUI;
    }
}
