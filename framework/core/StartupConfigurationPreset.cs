using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Configuration;

/// <summary>Start-up settings for one kind of platform.</summary>
public sealed class StartupConfigurationPreset : Asset
{
    /// <summary>Frames per second; -1 for the platform default.</summary>
    public int TargetFrameRate;

    public const int MaxFrameRate = 1000;

    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (TargetFrameRate != -1 && TargetFrameRate is < 1 or > MaxFrameRate)
            throw FieldError(nameof(TargetFrameRate), $"{TargetFrameRate} must be -1 (the platform default) or 1 to {MaxFrameRate} frames per second.");
    }
}
