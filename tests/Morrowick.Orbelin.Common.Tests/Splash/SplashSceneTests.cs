/*
 * Runs the real module registry and the real splash scene on the test host. The constructor passes
 * the shipped content folder to the base class, so both tests work on the game's own data. The
 * first test composes the whole game and inspects the module singletons; the second registers just
 * the scenes it needs, bootstraps, loads the splash scene and steps host time. In the second test,
 * scenes and build order have to be in place before Bootstrap.
 */
using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;
using Morrowick.Orbelin.Common.SplashScreen;
using Morrowick.Orbelin.Common.SplashScreen.Events;

namespace Morrowick.Orbelin.Common.Tests.Splash;

/// <summary>The shipped module registry and the real splash scene.</summary>
public sealed class SplashSceneTests : FrameworkTest
{
    public SplashSceneTests() : base(contentRoot: ShippedContent()) { }

    [Fact]
    public void The_shipped_registry_bootstraps_the_level_and_splash_modules()
    {
        GameScenes.Compose(Host, new GameRun());
        var locator = LevelServiceLocator.Instance;
        Assert.Same(SceneLevelLoader.Instance, locator.ActiveLoader);
        Assert.Same(SceneLevelDatabase.Instance, locator.ActiveDatabase);
        Assert.Same(ProgressionManager.Instance, locator.ActiveProgressionManager);
        Assert.Equal(LoadSceneMode.Additive, SceneLevelLoader.Instance.LevelSceneLoadMode);
        Assert.True(SceneLevelDatabase.Instance.LevelCount > 0);
        Assert.Equal(2f, SplashScreenConfigModule.Instance.WaitDuration);
    }

    [Fact]
    public void The_studio_logo_fades_in_holds_fades_out_and_build_position_one_opens()
    {
        SplashScene.Register(Host.Scenes);
        Host.Scenes.Register("Test/Main", _ => new SceneObject("MainRoot"));
        // Build positions count from zero, so the splash is 0 and Test/Main is 1, the scene
        // expected to open next.
        Host.Scenes.SetBuildOrder(SplashScene.Path, "Test/Main");
        LevelScenes.Register(Host.Scenes, ShippedContent()); // the shipped database must name registered scenes
        Bootstrap();
        var stages = new List<SplashScreenLifetimeStage>();
        // Subscribed before the scene loads, so that no lifetime stage is missed in the count of
        // four.
        EventBus<SplashScreenLifetimeEvent>.AddListener((_, e) => stages.Add(e.LifetimeStage));

        Host.Scenes.LoadNow(SplashScene.Path);
        var label = EngineObject.FindFirst<TextLabel>()!;
        Assert.Equal(SplashScene.StudioName, label.Text);
        var group = label.SceneObject.GetComponentInParent<CanvasGroup>()!;
        Assert.Same(group, EngineObject.FindFirst<SplashScreenController>()!.logo);

        Host.RunSeconds(0.25);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        // About 1.75 s have now run, so the logo must be fully opaque and holding.
        Host.RunSeconds(1.5);
        Assert.Equal(1f, group.Alpha);
        Assert.True(Host.RunUntil(() => Host.Scenes.GetLoaded("Test/Main") is not null, 300));
        // The total includes the 2 s wait, which leaves roughly 1 s for both fades.
        Assert.InRange(Time.RealtimeSinceStartupAsDouble, 3.0, 3.2);
        Assert.Equal(4, stages.Count);
        Assert.Null(Host.Scenes.GetLoaded(SplashScene.Path));
        Assert.Empty(Logs.OfLevel(LogLevel.Warning));
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }
}
