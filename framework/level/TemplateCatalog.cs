using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.LevelManagement;

/// <summary>
/// Object templates are code, not files, so configuration assets name them and this catalog
/// resolves the names. The code that builds the templates registers them at start-up, before
/// anything instantiates them.
/// </summary>
public static class TemplateCatalog
{
    private static readonly Dictionary<string, ObjectTemplate> Templates = new(StringComparer.Ordinal);

    static TemplateCatalog() => ProcessWideState.RegisterReset(Clear);

    /// <summary>Registers a template under its name. Registering the same template again is harmless.</summary>
    /// <exception cref="ArgumentException">Another template is already registered under that name.</exception>
    public static void Register(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Templates.TryGetValue(template.Name, out var existing))
        {
            if (ReferenceEquals(existing, template)) return;
            throw new ArgumentException($"TemplateCatalog: Another object template is already registered as '{template.Name}'.", nameof(template));
        }
        Templates.Add(template.Name, template);
    }

    public static bool IsRegistered(string name) => Templates.ContainsKey(name);

    public static bool TryGet(string name, out ObjectTemplate template) => Templates.TryGetValue(name, out template!);

    /// <exception cref="KeyNotFoundException">No template has that name.</exception>
    public static ObjectTemplate Get(string name) =>
        Templates.TryGetValue(name, out var t) ? t
            : throw new KeyNotFoundException($"TemplateCatalog: No object template is registered as '{name}'.");

    public static bool Unregister(string name) => Templates.Remove(name);

    /// <summary>Forgets every template (tests start from an empty catalog).</summary>
    public static void Clear() => Templates.Clear();

    /// <summary>
    /// Resolves configured template names. A missing name fails with the asset file and the field
    /// that named it, because a silently skipped template would leave a level or splash stage empty.
    /// </summary>
    public static ObjectTemplate[] Resolve(string[]? names, Asset owner, string fieldName)
    {
        if (names is null || names.Length == 0) return Array.Empty<ObjectTemplate>();
        var result = new ObjectTemplate[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            string? name = names[i];
            if (string.IsNullOrWhiteSpace(name))
                throw new OrbelinCommonException($"{owner.DisplayFile}: {fieldName}[{i}] is empty; expected the name of a registered object template.");
            if (!Templates.TryGetValue(name, out var t))
                throw new OrbelinCommonException($"{owner.DisplayFile}: {fieldName}[{i}] names the object template '{name}', but no template of that name is registered in the TemplateCatalog.");
            result[i] = t;
        }
        return result;
    }
}
