/*
 * Supplies the splash sequence with its settings and checks them before it runs. JSON loading
 * fills the properties through their private setters; the four name lists land in one array
 * indexed by stage. OnLoaded then checks what the values alone can show, and Init checks the
 * chosen scene against those registered with the engine host. SplashScreenController reads the
 * result through the singleton instance and asks for templates stage by stage, which resolves the
 * names on the first request and reuses the array afterwards.
 */
using System.Text.Json.Serialization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.SplashScreen;

/// <summary>
/// Timings, curves, per-stage templates and the scene opened afterwards. Templates are named in
/// the asset and resolved through <see cref="TemplateCatalog"/> when a stage first needs them.
/// </summary>
public sealed class SplashScreenConfigModule : SingletonModule<SplashScreenConfigModule>
{
    /// <summary>
    /// Must equal the number of SplashScreenLifetimeStage values, which run from 0 without gaps
    /// because they serve as array indexes. A new stage also needs another entry in _templateNames
    /// and its own name property.
    /// </summary>
    private const int StageCount = 4;

    // Per stage, in stage order: the configured names and, once needed, their templates.
    private readonly string[][] _templateNames = { Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>() };
    /// <summary>
    /// A null slot means not resolved yet. An empty array counts as resolved, so a stage without
    /// templates is not looked up again.
    /// </summary>
    private readonly ObjectTemplate[]?[] _templates = new ObjectTemplate[]?[StageCount];

    [JsonInclude] public float FadeInDuration { get; private set; } = 0.5f;
    /// <summary>Hold between fade-in and fade-out, in real time.</summary>
    [JsonInclude] public float WaitDuration { get; private set; } = 2f;
    [JsonInclude] public float FadeOutDuration { get; private set; } = 0.5f;
    [JsonInclude] public Ease FadeInEase { get; private set; } = Ease.Linear;
    [JsonInclude] public Ease FadeOutEase { get; private set; } = Ease.Linear;
    /// <summary>
    /// The default needs at least two scenes in the build order; Init rejects the config otherwise.
    /// </summary>
    [JsonInclude] public SplashSceneLoadBehaviour SceneLoadBehaviour { get; private set; } = SplashSceneLoadBehaviour.SceneWithBuildIndexOne;
    [JsonInclude] public SceneReference? SceneToLoad { get; private set; }

    [JsonInclude, JsonPropertyName("templatesToInstantiateBeforeFadeIn")]
    public string[] TemplateNamesBeforeFadeIn { get => NamesOf(SplashScreenLifetimeStage.BeforeFadeIn); private set => SetNames(SplashScreenLifetimeStage.BeforeFadeIn, value); }

    [JsonInclude, JsonPropertyName("templatesToInstantiateAfterFadeIn")]
    public string[] TemplateNamesAfterFadeIn { get => NamesOf(SplashScreenLifetimeStage.AfterFadeIn); private set => SetNames(SplashScreenLifetimeStage.AfterFadeIn, value); }

    [JsonInclude, JsonPropertyName("templatesToInstantiateBeforeFadeOut")]
    public string[] TemplateNamesBeforeFadeOut { get => NamesOf(SplashScreenLifetimeStage.BeforeFadeOut); private set => SetNames(SplashScreenLifetimeStage.BeforeFadeOut, value); }

    [JsonInclude, JsonPropertyName("templatesToInstantiateAfterFadeOut")]
    public string[] TemplateNamesAfterFadeOut { get => NamesOf(SplashScreenLifetimeStage.AfterFadeOut); private set => SetNames(SplashScreenLifetimeStage.AfterFadeOut, value); }

    /// <summary>
    /// Ignored by JSON because serialising the module would otherwise call these getters and
    /// resolve the templates.
    /// </summary>
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateBeforeFadeIn => GetTemplatesToInstantiate(SplashScreenLifetimeStage.BeforeFadeIn);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateAfterFadeIn => GetTemplatesToInstantiate(SplashScreenLifetimeStage.AfterFadeIn);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateBeforeFadeOut => GetTemplatesToInstantiate(SplashScreenLifetimeStage.BeforeFadeOut);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateAfterFadeOut => GetTemplatesToInstantiate(SplashScreenLifetimeStage.AfterFadeOut);

    /// <summary>A splash longer than this is a typing error, not a design.</summary>
    public const float MaxDuration = 60f;

    protected override void OnLoaded()
    {
        base.OnLoaded();
        CheckRange(nameof(FadeInDuration), FadeInDuration, 0f, MaxDuration, " s");
        CheckRange(nameof(WaitDuration), WaitDuration, 0f, MaxDuration, " s");
        CheckRange(nameof(FadeOutDuration), FadeOutDuration, 0f, MaxDuration, " s");
        // Init reads SceneToLoad.ScenePath without a null check and relies on this one. With the
        // other behaviours a missing scene is accepted.
        if (SceneLoadBehaviour == SplashSceneLoadBehaviour.CustomScene && SceneToLoad is null)
            throw FieldError(nameof(SceneToLoad), $"is not set, but {nameof(SceneLoadBehaviour)} is {SceneLoadBehaviour}.");
    }

    public override void Init()
    {
        base.Init();
        // Scenes are registered before the bootstrap: a scene the splash cannot open is found now,
        // not after the logo has faded out.
        if (EngineHost.Current?.Scenes is not { } scenes) return;
        // Only the configured behaviour is checked, so an unregistered SceneToLoad passes while
        // CustomScene is not selected. Without a current engine host both scene checks are
        // skipped.
        if (SceneLoadBehaviour == SplashSceneLoadBehaviour.CustomScene && !scenes.IsRegistered(SceneToLoad!.ScenePath))
            throw FieldError(nameof(SceneToLoad), $"no scene is registered as '{SceneToLoad.ScenePath}'.");
        if (SceneLoadBehaviour == SplashSceneLoadBehaviour.SceneWithBuildIndexOne && scenes.BuildOrder.Count < 2)
            throw FieldError(nameof(SceneLoadBehaviour), $"is {SceneLoadBehaviour}, but the build order has no scene at position 1.");
    }

    public ObjectTemplate[] GetTemplatesToInstantiate(SplashScreenLifetimeStage lifetimeStage)
    {
        int i = StageIndex(lifetimeStage);
        // The text passed last equals the stage's JSON property name, such as
        // templatesToInstantiateBeforeFadeIn. If resolving throws, the slot stays null and the
        // next call tries again. Callers get the cached array itself, so they must not change it.
        return _templates[i] ??= TemplateCatalog.Resolve(_templateNames[i], this, "templatesToInstantiate" + lifetimeStage);
    }

    private string[] NamesOf(SplashScreenLifetimeStage stage) => _templateNames[StageIndex(stage)];

    private void SetNames(SplashScreenLifetimeStage stage, string[]? names)
    {
        int i = StageIndex(stage);
        // A JSON null becomes an empty list, so NamesOf and Resolve do not receive null.
        _templateNames[i] = names ?? Array.Empty<string>();
        // Drops templates resolved from the old names; otherwise ??= would keep returning them.
        _templates[i] = null;
    }

    /// <summary>
    /// The cast to uint covers both bounds in one comparison: -1 becomes 4294967295, which is not
    /// below 4, so it throws just as 4 does.
    /// </summary>
    private static int StageIndex(SplashScreenLifetimeStage stage) =>
        (uint)stage < StageCount ? (int)stage : throw OrbelinCommonException.FromArgumentOutOfRange(nameof(stage), stage);
}
