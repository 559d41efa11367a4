namespace Morrowick.Orbelin.Common.SplashScreen;

/// <summary>What the splash opens when its sequence ends.</summary>
public enum SplashSceneLoadBehaviour
{
    Disabled = 0,
    /// <summary>The scene at build position 1 (the splash itself is at 0).</summary>
    SceneWithBuildIndexOne = 1,
    CustomScene = 2,
}
