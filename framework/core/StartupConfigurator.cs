/*
 * Sets the engine's target frame rate from a preset during the registry's first pass. Loading
 * comes first: OnLoaded turns the platform paths into preset assets. Init, run by the inherited
 * Bootstrap once this instance is registered, then lets ChoosePreset pick among those, the editor
 * preset and the fallback, and hands the result to ApplyPreset.
 */
using System.Text.Json.Serialization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.Configuration;

/// <summary>Chooses the start-up preset for the running platform and applies it.</summary>
public sealed class StartupConfigurator : SingletonModule<StartupConfigurator>
{
    [JsonInclude] private StartupConfigurationPreset? editorPreset = null;
    [JsonInclude] private StartupConfigurationPreset? fallbackPreset = null;
    // Stored as resource paths by platform; resolved once the asset is read.
    [JsonInclude, JsonPropertyName("platformPresets")] private Dictionary<RuntimePlatform, string?> platformPresetPaths = new();
    /// <summary>
    /// Filled only by OnLoaded; a platform without an entry here falls through to the editor or
    /// fallback preset.
    /// </summary>
    private readonly Dictionary<RuntimePlatform, StartupConfigurationPreset> platformPresets = new();

    [JsonIgnore] public StartupConfigurationPreset? EditorPreset => editorPreset;
    [JsonIgnore] public StartupConfigurationPreset? FallbackPreset => fallbackPreset;
    [JsonIgnore] public IReadOnlyDictionary<RuntimePlatform, StartupConfigurationPreset> PlatformPresets => platformPresets;

    protected override void OnLoaded()
    {
        base.OnLoaded();
        var store = EngineHost.Current?.Resources;
        platformPresetPaths ??= new(); // "platformPresets": null means none
        foreach (var (platform, path) in platformPresetPaths)
        {
            // An empty path counts as no preset for that platform, and without a running engine
            // host no path is resolved.
            if (string.IsNullOrEmpty(path) || store is null) continue;
            StartupConfigurationPreset? preset;
            // Every non-empty path is loaded, not just the running platform's, so one bad entry
            // stops the asset from loading; both failures name the platform's field.
            try { preset = store.Load<StartupConfigurationPreset>(path); }
            catch (ArgumentException e) { throw FieldError($"platformPresets.{platform}", e.Message); }
            platformPresets[platform] = preset
                ?? throw FieldError($"platformPresets.{platform}", $"the referenced asset '{path}' does not exist.");
        }
    }

    public override void Init()
    {
        base.Init();
        ApplyPreset(ChoosePreset());
    }

    public StartupConfigurationPreset ChoosePreset() => ChoosePreset(Application.Platform, Application.IsEditor);

    /// <summary>Platform preset first (also in the editor), then the editor preset, then the fallback.</summary>
    public StartupConfigurationPreset ChoosePreset(RuntimePlatform platform, bool isEditor)
    {
        if (platformPresets.TryGetValue(platform, out var platformPreset))
        {
            DebugLogger.Info(string.Format("{0}: using platform preset for {1}", FormattedTypeName, platform));
            return platformPreset;
        }
        // With an entry for platform A only, the editor on A gets A's preset, the editor on B gets
        // editorPreset, and a player on B gets the fallback.
        if (isEditor && editorPreset is not null)
        {
            DebugLogger.Info("StartupConfigurator: using editorPreset");
            return editorPreset;
        }
        // Logged before the null check, so the warning also precedes the exception for an unset
        // fallback.
        DebugLogger.Warning("StartupConfigurator: using fallbackPreset");
        return fallbackPreset ?? throw new OrbelinCommonException(
            $"{FormattedTypeName}: fallbackPreset is not set in {DisplayFile}; no preset matches platform {platform}.");
    }

    public void ApplyPreset(StartupConfigurationPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        // Passed on unchanged, including -1; the range is checked when the preset asset loads, not
        // here.
        Application.TargetFrameRate = preset.TargetFrameRate;
    }
}
