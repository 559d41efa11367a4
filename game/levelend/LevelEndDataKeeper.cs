using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The level's level-end scenery, handed to the player with the finish-line event.</summary>
public sealed class LevelEndDataKeeper : Component
{
    /// <summary>Shown once the player stands at the foot of the ramp.</summary>
    public SceneObject? Buildings;
    public ChestAnimation? ChestAnimation;
    public PlatformSampler? RampPlatformSampler;
    public PlatformSampler? JumpProcjectionSampler;
    /// <summary>Moved to the player when a short jump ends, so the path must start at its own object's origin.</summary>
    public PlatformSampler? FallProjectionSampler;
    public PlatformSampler? FinalStagePathSampler;
    public PlatformSampler? FinalStageSlowdownSampler;
    public VirtualCamera? FinalStageCamera;
}
