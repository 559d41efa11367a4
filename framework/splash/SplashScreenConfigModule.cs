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
    private const int StageCount = 4;

    // Per stage, in stage order: the configured names and, once needed, their templates.
    private readonly string[][] _templateNames = { Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>() };
    private readonly ObjectTemplate[]?[] _templates = new ObjectTemplate[]?[StageCount];

    [JsonInclude] public float FadeInDuration { get; private set; } = 0.5f;
    /// <summary>Hold between fade-in and fade-out, in real time.</summary>
    [JsonInclude] public float WaitDuration { get; private set; } = 2f;
    [JsonInclude] public float FadeOutDuration { get; private set; } = 0.5f;
    [JsonInclude] public Ease FadeInEase { get; private set; } = Ease.Linear;
    [JsonInclude] public Ease FadeOutEase { get; private set; } = Ease.Linear;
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

    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateBeforeFadeIn => GetTemplatesToInstantiate(SplashScreenLifetimeStage.BeforeFadeIn);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateAfterFadeIn => GetTemplatesToInstantiate(SplashScreenLifetimeStage.AfterFadeIn);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateBeforeFadeOut => GetTemplatesToInstantiate(SplashScreenLifetimeStage.BeforeFadeOut);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateAfterFadeOut => GetTemplatesToInstantiate(SplashScreenLifetimeStage.AfterFadeOut);

    public ObjectTemplate[] GetTemplatesToInstantiate(SplashScreenLifetimeStage lifetimeStage)
    {
        int i = StageIndex(lifetimeStage);
        return _templates[i] ??= TemplateCatalog.Resolve(_templateNames[i], this, "templatesToInstantiate" + lifetimeStage);
    }

    private string[] NamesOf(SplashScreenLifetimeStage stage) => _templateNames[StageIndex(stage)];

    private void SetNames(SplashScreenLifetimeStage stage, string[]? names)
    {
        int i = StageIndex(stage);
        _templateNames[i] = names ?? Array.Empty<string>();
        _templates[i] = null;
    }

    private static int StageIndex(SplashScreenLifetimeStage stage) =>
        (uint)stage < StageCount ? (int)stage : throw OrbelinCommonException.FromArgumentOutOfRange(nameof(stage), stage);
}
