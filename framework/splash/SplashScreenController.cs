/*
 * Runs the splash as one routine, started when the component starts. The routine walks through the
 * four lifetime stages in order, and at each one HandleLifetimeStage emits an event and then
 * instantiates that stage's templates. Between stages it waits for a fade or for the hold, and at
 * the end it requests the next scene as the config module says. An error in the routine reaches
 * OnSplashEnded, which stops the application with a message.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.SplashScreen.Events;

namespace Morrowick.Orbelin.Common.SplashScreen;

/// <summary>Fades the logo in, holds it in real time, fades it out, then opens the configured scene.</summary>
public sealed class SplashScreenController : Component
{
    private const string LogName = "SplashScreenController";

    /// <summary>The group whose alpha is faded (0 invisible, 1 opaque).</summary>
    public CanvasGroup? logo;

    public static SplashScreenConfigModule Config => SplashScreenConfigModule.Instance;

    protected override void OnStart()
    {
        // The routine may already be done when StartRoutine returns, so that case is handled
        // directly and does not depend on a subscription made after the end.
        var routine = StartRoutine(Start());
        if (routine.IsDone) OnSplashEnded(routine);
        else routine.Ended += OnSplashEnded;
    }

    // Without its routine the splash never hands over: the game would sit on the logo.
    private static void OnSplashEnded(Routine routine)
    {
        if (routine.Error is { } error)
            Application.Fail($"{LogName}: the splash sequence failed, so the game cannot start: {error.Message}");
    }

    private IEnumerator Start()
    {
        var config = Config;
        // Start is an iterator, so this throws when the routine first advances, not when Start()
        // is called.
        var group = logo ?? throw new OrbelinCommonException(LogName + ": The logo is not set! Assign the canvas group to fade.");

        HandleLifetimeStage(SplashScreenLifetimeStage.BeforeFadeIn);
        // Set in the same step as the stage above, with no yield between, so the fade-in starts
        // from 0 whatever alpha the scene had.
        group.Alpha = 0f;
        yield return Fade(group, 1f, config.FadeInDuration, config.FadeInEase);

        // Taken before the stage's templates are built, so building them counts against the hold.
        double deadline = Time.RealtimeSinceStartupAsDouble + config.WaitDuration;
        // With a hold of 2 s and templates that take 0.5 s to build, 1.5 s of waiting remain; if
        // building takes 3 s, the loop below does not yield at all.
        HandleLifetimeStage(SplashScreenLifetimeStage.AfterFadeIn);
        while (!(Time.RealtimeSinceStartupAsDouble > deadline)) yield return null;

        HandleLifetimeStage(SplashScreenLifetimeStage.BeforeFadeOut);
        yield return Fade(group, 0f, config.FadeOutDuration, config.FadeOutEase);

        HandleLifetimeStage(SplashScreenLifetimeStage.AfterFadeOut);
        const string setting = "SceneLoadBehaviour";
        var behaviour = config.SceneLoadBehaviour;
        switch (behaviour)
        {
            case SplashSceneLoadBehaviour.SceneWithBuildIndexOne:
            {
                // Positions count from 0, so this is the second scene in the build order.
                string path = EngineHost.Current!.Scenes.PathAt(1);
                DebugLogger.Info($"{LogName}: {setting} is {behaviour}. Will load scene at {path}.");
                // Not awaited: the routine ends right after the request.
                SceneManager.LoadSceneAsync(path, LoadSceneMode.Single);
                break;
            }
            case SplashSceneLoadBehaviour.CustomScene:
            {
                string path = config.SceneToLoad?.ScenePath
                    ?? throw new OrbelinCommonException($"{LogName}: {setting} is {behaviour}, but SceneToLoad is not set!");
                DebugLogger.Info($"{LogName}: {setting} is {behaviour}. Will load scene at {path}.");
                SceneManager.LoadSceneAsync(path, LoadSceneMode.Single);
                break;
            }
            default:
                // Disabled ends here, as would an undefined value; the logo stays at alpha 0.
                DebugLogger.Info($"{LogName}: {setting} is {behaviour}. Will not perform any scene load operations.");
                break;
        }
    }

    /// <summary>
    /// No start value is passed: the tween reads the current alpha through the getter. Yielding the
    /// returned wait holds Start until the tween completes.
    /// </summary>
    private static IWait Fade(CanvasGroup group, float to, float duration, Ease ease) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, to, duration).SetEase(ease).SetTarget(group).WaitForCompletion();

    public void HandleLifetimeStage(SplashScreenLifetimeStage lifetimeStage)
    {
        // Emitted before the templates are built, so objects made for this stage do not exist yet
        // when its event goes out.
        EventBus<SplashScreenLifetimeEvent>.Emit(this, new SplashScreenLifetimeEvent(lifetimeStage));
        var templates = Config.GetTemplatesToInstantiate(lifetimeStage);
        for (int i = 0; i < templates.Length; i++) Instantiate(templates[i]);
    }
}
