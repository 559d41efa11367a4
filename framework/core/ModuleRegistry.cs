using System.Text.Json.Serialization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.ModuleManagement;

/// <summary>The ordered list of modules; its order is the order of initialisation.</summary>
public sealed class ModuleRegistry : Asset
{
    [JsonInclude]
    private Module?[] modules = Array.Empty<Module?>();

    [JsonIgnore] public IReadOnlyList<Module?> Modules => modules;

    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (modules is null) throw FieldError(nameof(modules), "is null; list the module assets in initialisation order.");
    }

    /// <summary>A registry built in code (tests).</summary>
    internal static ModuleRegistry FromModules(params Module?[] list) => new() { modules = list, Name = "ModuleRegistry" };

    /// <summary>Runs every module's first pass, then every module's second pass, in list order.</summary>
    public void Bootstrap()
    {
        for (int i = 0; i < modules.Length; i++)
        {
            var module = EntryAt(i);
            DebugLogger.Info(Trace("first", i, module));
            try { module.Bootstrap(); }
            catch (OrbelinCommonException e) { throw InEntry(i, module, e); }
        }
        for (int i = 0; i < modules.Length; i++)
        {
            var module = EntryAt(i);
            DebugLogger.Info(Trace("second", i, module));
            try { module.BootstrapSecondPass(); }
            catch (OrbelinCommonException e) { throw InEntry(i, module, e); }
        }
    }

    /// <summary>
    /// The framework's messages (no instance registered, already registered ...) say what went wrong
    /// but not where: this adds the registry file and the entry whose pass raised it.
    /// </summary>
    private OrbelinCommonException InEntry(int index, Module module, OrbelinCommonException e) =>
        new($"{DisplayFile}: modules[{index}] ({EntryName(module)}): {e.Message}", e);

    private static string EntryName(Module module) =>
        string.IsNullOrEmpty(module.ResourcePath) ? module.GetType().GetFormattedName() : module.ResourcePath;

    // One line per module and pass, so a start-up log shows the order modules came up in.
    private static string Trace(string pass, int index, Module module) =>
        $"ModuleRegistry: {pass} pass, module {index}: {module.GetType().GetFormattedName()} ({module.ResourcePath})";

    private Module EntryAt(int i) => modules[i] ?? throw new OrbelinCommonException(
        $"ModuleRegistry: entry {i} of 'modules' in {DisplayFile} is empty. Every entry must name a module asset.");
}
