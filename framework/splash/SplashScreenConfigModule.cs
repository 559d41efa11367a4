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
    private string[] _beforeFadeIn = Array.Empty<string>(), _afterFadeIn = Array.Empty<string>(),
        _beforeFadeOut = Array.Empty<string>(), _afterFadeOut = Array.Empty<string>();
    private readonly ObjectTemplate[]?[] _resolved = new ObjectTemplate[]?[4];

    [JsonInclude] public float FadeInDuration { get; private set; } = 0.5f;
    /// <summary>Hold between fade-in and fade-out, in real time.</summary>
    [JsonInclude] public float WaitDuration { get; private set; } = 2f;
    [JsonInclude] public float FadeOutDuration { get; private set; } = 0.5f;
    [JsonInclude] public Ease FadeInEase { get; private set; } = Ease.Linear;
    [JsonInclude] public Ease FadeOutEase { get; private set; } = Ease.Linear;
    [JsonInclude] public SplashSceneLoadBehaviour SceneLoadBehaviour { get; private set; } = SplashSceneLoadBehaviour.SceneWithBuildIndexOne;
    [JsonInclude] public SceneReference? SceneToLoad { get; private set; }

    [JsonInclude, JsonPropertyName("templatesToInstantiateBeforeFadeIn")]
    public string[] TemplateNamesBeforeFadeIn { get => _beforeFadeIn; private set { _beforeFadeIn = value ?? Array.Empty<string>(); _resolved[0] = null; } }

    [JsonInclude, JsonPropertyName("templatesToInstantiateAfterFadeIn")]
    public string[] TemplateNamesAfterFadeIn { get => _afterFadeIn; private set { _afterFadeIn = value ?? Array.Empty<string>(); _resolved[1] = null; } }

    [JsonInclude, JsonPropertyName("templatesToInstantiateBeforeFadeOut")]
    public string[] TemplateNamesBeforeFadeOut { get => _beforeFadeOut; private set { _beforeFadeOut = value ?? Array.Empty<string>(); _resolved[2] = null; } }

    [JsonInclude, JsonPropertyName("templatesToInstantiateAfterFadeOut")]
    public string[] TemplateNamesAfterFadeOut { get => _afterFadeOut; private set { _afterFadeOut = value ?? Array.Empty<string>(); _resolved[3] = null; } }

    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateBeforeFadeIn => GetTemplatesToInstantiate(SplashScreenLifetimeStage.BeforeFadeIn);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateAfterFadeIn => GetTemplatesToInstantiate(SplashScreenLifetimeStage.AfterFadeIn);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateBeforeFadeOut => GetTemplatesToInstantiate(SplashScreenLifetimeStage.BeforeFadeOut);
    [JsonIgnore] public ObjectTemplate[] TemplatesToInstantiateAfterFadeOut => GetTemplatesToInstantiate(SplashScreenLifetimeStage.AfterFadeOut);

    public ObjectTemplate[] GetTemplatesToInstantiate(SplashScreenLifetimeStage lifetimeStage)
    {
        int i = (int)lifetimeStage;
        if ((uint)i >= 4u)
            throw OrbelinCommonException.FromArgumentOutOfRange(nameof(lifetimeStage), lifetimeStage);
        return _resolved[i] ??= TemplateCatalog.Resolve(NamesOf(lifetimeStage), this, FieldOf(lifetimeStage));
    }

    private string[] NamesOf(SplashScreenLifetimeStage stage) => stage switch
    {
        SplashScreenLifetimeStage.BeforeFadeIn => _beforeFadeIn,
        SplashScreenLifetimeStage.AfterFadeIn => _afterFadeIn,
        SplashScreenLifetimeStage.BeforeFadeOut => _beforeFadeOut,
        _ => _afterFadeOut,
    };

    private static string FieldOf(SplashScreenLifetimeStage stage) => "templatesToInstantiate" + stage;
}
