using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.ModuleManagement;

/// <summary>
/// Checks, before any module runs, that a registry holds what a program needs. A registry without a
/// level loader bootstraps cleanly and then has nothing to load; this says so at start-up instead.
/// </summary>
public static class ModuleRequirements
{
    /// <summary>Fails naming the registry file unless some module is a <typeparamref name="T"/>.</summary>
    public static void Require<T>(this ModuleRegistry registry, string what)
    {
        if (Find<T>(registry) is not null) return;
        // The registry lists the asset named for the type, but the asset says it is something else: the
        // asset's $type is at fault, not the list.
        foreach (var m in registry.Modules)
            if (m is not null && IsNamedFor(m.ResourcePath, typeof(T)))
                throw new OrbelinCommonException($"{m.DisplayFile}: field '$type': {m.GetType().GetFormattedName()} is not a {what} ({typeof(T).GetFormattedName()}), which {registry.DisplayFile} lists it as.");
        throw new OrbelinCommonException($"{registry.DisplayFile}: field 'modules' lists no {what} ({typeof(T).GetFormattedName()}).");
    }

    /// <summary>"Game/GameConfig" is named for GameConfig; "Level/SceneLevelLoader" for ILevelLoader.</summary>
    private static bool IsNamedFor(string resourcePath, Type type)
    {
        string name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        string typeName = type.IsInterface && type.Name.Length > 1 && type.Name[0] == 'I' ? type.Name[1..] : type.Name;
        if (type.IsGenericType) typeName = typeName[..typeName.IndexOf('`')];
        return type.IsInterface ? name.EndsWith(typeName, StringComparison.Ordinal) : name == typeName;
    }

    /// <summary>The locator, one level loader with the database it reads, holding at least one level, and a progression manager.</summary>
    public static void RequireLevelManagement(this ModuleRegistry registry)
    {
        registry.Require<LevelServiceLocator>("level service locator");
        registry.Require<ILevelLoader>("level loader");
        registry.Require<ProgressionManager>("progression manager");
        var loader = Find<ILevelLoader>(registry)!;
        if (DatabaseTypeOf(loader.GetType()) is { } databaseType)
        {
            var database = Find(registry, databaseType) as ILevelDatabase
                ?? throw new OrbelinCommonException(
                    $"{registry.DisplayFile}: field 'modules' lists the level loader {loader.GetType().GetFormattedName()}, but not the {databaseType.GetFormattedName()} it reads its levels from.");
            if (database.LevelCount == 0)
                throw new OrbelinCommonException($"{((Module)database).DisplayFile}: field 'levels' is empty; list at least one level.");
        }
    }

    private static T? Find<T>(ModuleRegistry registry) => (T?)(object?)Find(registry, typeof(T));

    private static Module? Find(ModuleRegistry registry, Type type)
    {
        foreach (var m in registry.Modules)
            if (m is not null && type.IsInstanceOfType(m)) return m;
        return null;
    }

    private static Type? DatabaseTypeOf(Type loaderType)
    {
        for (var t = loaderType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(LevelLoader<,,,>))
                return t.GetGenericArguments()[1];
        return null;
    }
}
