using System.Text.Json.Serialization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.ModuleManagement;

/// <summary>A configuration asset with a two-pass initialisation, run by the bootstrap in registry order.</summary>
public abstract class Module : Asset
{
    /// <summary>First pass: by default runs <see cref="Init"/>.</summary>
    public virtual void Bootstrap() => Init();

    /// <summary>Second pass, after every module's first pass: runs <see cref="InitSecondPass"/>.</summary>
    public virtual void BootstrapSecondPass() => InitSecondPass();

    /// <summary>May use only singleton modules listed earlier in the registry.</summary>
    public virtual void Init() { }

    /// <summary>Every singleton module is registered by now: add listeners and start routines here.</summary>
    public virtual void InitSecondPass() { }
}

/// <summary>A module with exactly one registered instance per type, found through <see cref="Instance"/>.</summary>
public abstract class SingletonModule<T> : Module where T : SingletonModule<T>
{
    public static readonly string FormattedTypeName;
    public static readonly string NoInstanceExceptionMessage;
    public static readonly string MultipleInstanceExceptionMessage;

    private static T? _instance;

    static SingletonModule()
    {
        FormattedTypeName = typeof(T).GetFormattedName();
        NoInstanceExceptionMessage = "No instances of " + FormattedTypeName + " is registered! Make sure you have an instance registered on the ModuleRegistry.";
        MultipleInstanceExceptionMessage = "An instance of " + FormattedTypeName + " was already registered! Make sure you have only one of it registered on the ModuleRegistry.";
        ProcessWideState.RegisterReset(static () => _instance = null);
    }

    /// <summary>The registered instance; only the bootstrap registers one.</summary>
    public static T Instance => IsAlive(_instance) ? _instance : throw new OrbelinCommonException(NoInstanceExceptionMessage);

    public static bool HasInstance => IsAlive(_instance);

    public override void Bootstrap()
    {
        if (IsAlive(_instance)) throw new OrbelinCommonException(MultipleInstanceExceptionMessage);
        _instance = (T)this;
        Init();
    }
}

/// <summary>A module type of which any number of instances may be registered; nothing records them.</summary>
public abstract class MultiInstanceModule<T> : Module where T : MultiInstanceModule<T>
{
    public static readonly string FormattedTypeName = typeof(T).GetFormattedName();
}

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

/// <summary>The framework's only entry point, called once before the first scene loads.</summary>
public static class Bootstrapper
{
    public const string RegistryPath = "ModuleRegistry";

    public static void Bootstrap() => Utils.LoadSingleResource<ModuleRegistry>(RegistryPath).Bootstrap();
}
