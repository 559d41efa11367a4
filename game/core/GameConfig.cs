/*
 * Holds the shared configuration and validates it as the module loads. OnLoaded runs the base step
 * first, then turns any text returned by Problem into an AssetLoadException. Problem itself is
 * static and only reports, so a configuration can be checked without loading the module.
 */
using System.Text.Json.Serialization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Game.Core;

/// <summary>The game's configuration module.</summary>
public sealed class GameConfig : SingletonModule<GameConfig>
{
    [JsonInclude]
    public SharedConfiguration Shared { get; set; }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        string? problem = Problem(Shared);
        if (problem is not null)
            throw new AssetLoadException(DisplayFile, null, problem);
    }

    /// <summary>What is wrong with the configuration, or null when it is usable.</summary>
    internal static string? Problem(SharedConfiguration shared)
    {
        var materials = shared.CollectedSkaterMaterials;
        if (materials is null || materials.Length == 0)
            return "field 'Shared.CollectedSkaterMaterials' is missing or empty; list at least one material for collected skaters.";
        // The reported index is zero-based, and only the first empty entry is named: with entries
        // 1 and 3 null, the message says entry 1.
        for (int i = 0; i < materials.Length; i++)
            if (materials[i] is null)
                return $"entry {i} of 'Shared.CollectedSkaterMaterials' is empty; every entry must be a material.";
        return null;
    }
}
