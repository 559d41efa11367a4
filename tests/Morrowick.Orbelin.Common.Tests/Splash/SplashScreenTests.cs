/*
 * Tests the splash controller under configurations written for each test, following it from
 * fade-in through hold and fade-out to the scene it opens. StartSplash must come first: it writes
 * the content, starts a host, registers three scenes, bootstraps, adds the OnStage listener and
 * loads the splash scene. From then on the frames drive the controller, and OnStage records each
 * stage with its time and the logo's alpha in _stages. Tests wait on the number of recorded
 * stages, or on a scene being open, and then check the records.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.SplashScreen;
using Morrowick.Orbelin.Common.SplashScreen.Events;
using Morrowick.Orbelin.Common.Tests.Level;

namespace Morrowick.Orbelin.Common.Tests.Splash;

public sealed class SplashScreenTests : FrameworkTest
{
    private const string SplashPath = "Test/Splash", NextPath = "Test/Next", CustomPath = "Test/Custom";

    private readonly List<(SplashScreenLifetimeStage stage, double realTime, float alpha)> _stages = new();
    /// <summary>
    /// Set by the scene's build function, so it is null until StartSplash has loaded the splash
    /// scene.
    /// </summary>
    private CanvasGroup _logo = null!;

    /// <summary>Writes a splash configuration, starts a host on it, bootstraps and opens the splash scene.</summary>
    private void StartSplash(string configFields = "", Action<EngineHost>? beforeBootstrap = null)
    {
        // The extra fields are pasted straight after the $type entry, so a non-empty string has to
        // begin with a comma. In this kind of raw string doubled braces insert a value and single
        // ones are plain JSON.
        var content = new ContentBuilder().Core()
            .Module("Framework/SplashScreenConfigModule", $$"""{ "$type": "SplashScreenConfigModule" {{configFields}} }""");
        StartHost(content.WriteTo(CreateTempDirectory()));
        Host.Scenes.Register(SplashPath, _ =>
        {
            var logo = new SceneObject("Logo");
            _logo = logo.AddComponent<CanvasGroup>();
            new SceneObject("Controller").AddComponent<SplashScreenController>().logo = _logo;
        });
        Host.Scenes.Register(NextPath, _ => new SceneObject("NextRoot"));
        Host.Scenes.Register(CustomPath, _ => new SceneObject("CustomRoot"));
        // Position 1 is NextPath, the target of the default behaviour. CustomPath sits at 2, so
        // opening it cannot be mistaken for the default.
        Host.Scenes.SetBuildOrder(SplashPath, NextPath, CustomPath);
        beforeBootstrap?.Invoke(Host);
        Bootstrap();
        // Added before the load, so that BeforeFadeIn is recorded too.
        EventBus<SplashScreenLifetimeEvent>.AddListener(OnStage);
        Host.Scenes.LoadNow(SplashPath);
    }

    private void OnStage(object? sender, SplashScreenLifetimeEvent e)
    {
        Assert.IsType<SplashScreenController>(sender);
        // The time and alpha are taken at the moment of the event, as both will have moved on when
        // the test looks.
        _stages.Add((e.LifetimeStage, Time.RealtimeSinceStartupAsDouble, _logo.Alpha));
    }

    private bool IsOpen(string path) => Host.Scenes.GetLoaded(path) is not null;

    [Fact]
    public void With_the_defaults_the_stages_come_in_order_and_the_next_scene_opens_after_about_three_seconds()
    {
        StartSplash();
        var config = SplashScreenConfigModule.Instance;
        Assert.Equal((0.5f, 2f, 0.5f, Ease.Linear, SplashSceneLoadBehaviour.SceneWithBuildIndexOne),
            (config.FadeInDuration, config.WaitDuration, config.FadeOutDuration, config.FadeInEase, config.SceneLoadBehaviour));

        Host.RunFrames(60); // one second in: fading in is over, holding
        Assert.Equal(1f, _logo.Alpha);
        // RunUntil tells whether the condition was met within the frame limit; 400 frames are over
        // six seconds, well beyond the expected three.
        Assert.True(Host.RunUntil(() => IsOpen(NextPath), 400));
        double openedAt = Time.RealtimeSinceStartupAsDouble;

        Assert.Equal(new[] { SplashScreenLifetimeStage.BeforeFadeIn, SplashScreenLifetimeStage.AfterFadeIn, SplashScreenLifetimeStage.BeforeFadeOut, SplashScreenLifetimeStage.AfterFadeOut },
            _stages.Select(s => s.stage));
        // 0.5 fade-in + 2 hold + 0.5 fade-out = 3.0 at the least; the margin covers stages that
        // end on whole frames.
        Assert.InRange(openedAt, 3.0, 3.2);
        Assert.InRange(_stages[1].realTime - _stages[0].realTime, 0.49, 0.55);   // fade-in
        Assert.InRange(_stages[2].realTime - _stages[1].realTime, 2.0, 2.05);    // hold, in real time
        Assert.InRange(_stages[3].realTime - _stages[2].realTime, 0.49, 0.55);   // fade-out
        // The alpha of the first stage is left out; the rest are fully visible before and after
        // the hold, then invisible.
        Assert.Equal(new[] { 1f, 1f, 0f }, _stages.Skip(1).Select(s => s.alpha));
        Assert.False(IsOpen(SplashPath)); // single mode replaced it
        Assert.Contains($"SplashScreenController: SceneLoadBehaviour is SceneWithBuildIndexOne. Will load scene at {NextPath}.", Logs.OfLevel(LogLevel.Info));
    }

    [Fact]
    public void The_hold_runs_on_real_time_even_when_the_game_is_paused_after_the_fade_in()
    {
        StartSplash();
        // Two records mean that AfterFadeIn has been sent, so the pause begins right at the hold
        // and leaves the fade-in untouched.
        Assert.True(Host.RunUntil(() => _stages.Count == 2, 100));
        Time.TimeScale = 0f;
        // The third stage must come although scaled time stands still, which a hold counted in
        // game time would never reach.
        Assert.True(Host.RunUntil(() => _stages.Count == 3, 200));
        Assert.InRange(_stages[2].realTime - _stages[1].realTime, 2.0, 2.05);
        // The time scale is static state, so it is set back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_zero_hold_still_waits_for_the_real_time_to_move_past_the_deadline()
    {
        StartSplash(""", "WaitDuration": 0, "FadeInDuration": 0.1, "FadeOutDuration": 0.1""");
        Assert.True(Host.RunUntil(() => _stages.Count == 4, 100));
        // With a hold of 0 the deadline equals the current time, and the wait ends only once real
        // time is past it. The comparison is therefore strict: the two stages cannot share one
        // moment.
        Assert.True(_stages[2].realTime > _stages[1].realTime);
    }

    [Fact]
    public void Stage_templates_are_built_after_the_stage_event_has_been_delivered()
    {
        var seenAtEvent = new List<string>();
        // The space before the closing quotes keeps the JSON's own last quote from running into
        // the raw string's delimiter. The templates are registered in the hook so that the names
        // in the configuration exist before Bootstrap.
        StartSplash(""", "TemplatesToInstantiateAfterFadeIn": ["Sparkle", "Jingle"], "FadeInEase": "OutQuad" """, _ =>
        {
            TemplateCatalog.Register(new ObjectTemplate("Sparkle", _ => { }));
            TemplateCatalog.Register(new ObjectTemplate("Jingle", _ => { }));
        });
        // Adding this after the load is early enough, because AfterFadeIn comes only when the fade
        // has run.
        EventBus<SplashScreenLifetimeEvent>.AddListener((_, e) =>
        {
            if (e.LifetimeStage == SplashScreenLifetimeStage.AfterFadeIn)
                seenAtEvent.AddRange(RootNames().Where(n => n is "Sparkle" or "Jingle"));
        });
        Assert.True(Host.RunUntil(() => _stages.Count == 2, 100));

        // No template existed while listeners were being called, so a listener cannot count on
        // finding them. Afterwards both are there, in the order of the configuration.
        Assert.Empty(seenAtEvent);
        Assert.Equal(new[] { "Sparkle", "Jingle" }, RootNames().Where(n => n is "Sparkle" or "Jingle"));
        Assert.Equal(Ease.OutQuad, SplashScreenConfigModule.Instance.FadeInEase);
    }

    [Fact]
    public void Disabled_opens_nothing_and_leaves_the_logo_invisible()
    {
        StartSplash(""", "SceneLoadBehaviour": "Disabled" """);
        Assert.True(Host.RunUntil(() => _stages.Count == 4, 400));
        // Gives a wrongly started load a few frames to show itself after the last stage.
        Host.RunFrames(10);

        Assert.True(IsOpen(SplashPath));
        Assert.False(IsOpen(NextPath));
        Assert.Equal(0f, _logo.Alpha);
        Assert.Contains("SplashScreenController: SceneLoadBehaviour is Disabled. Will not perform any scene load operations.", Logs.OfLevel(LogLevel.Info));
    }

    [Fact]
    public void A_custom_scene_is_opened_by_its_path()
    {
        StartSplash($$""", "SceneLoadBehaviour": "CustomScene", "SceneToLoad": "{{CustomPath}}" """);
        Assert.True(Host.RunUntil(() => IsOpen(CustomPath), 400));
        Assert.False(IsOpen(NextPath));
        Assert.Contains($"SplashScreenController: SceneLoadBehaviour is CustomScene. Will load scene at {CustomPath}.", Logs.OfLevel(LogLevel.Info));
    }

    /// <summary>
    /// The query is lazy and reads the active scene's roots when it is enumerated, so each use sees
    /// the current state.
    /// </summary>
    private IEnumerable<string> RootNames() => Host.Scenes.ActiveScene.RootObjects.Select(r => r.Name);
}
