using System.Text.Json.Serialization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Game.Core;

/// <summary>Values the game's parts share.</summary>
public readonly record struct SharedConfiguration
{
    public SharedConfiguration(Material[] collectedSkaterMaterials) => CollectedSkaterMaterials = collectedSkaterMaterials;

    /// <summary>Given to collected skaters in turn, starting again at the first after the last. Never empty.</summary>
    public Material[] CollectedSkaterMaterials { get; init; }

    /// <summary>The material of the skater collected as number <paramref name="collectedIndex"/> (0 for the first).</summary>
    public Material GetCollectedSkaterMaterial(int collectedIndex)
    {
        var materials = CollectedSkaterMaterials;
        int i = collectedIndex % materials.Length;
        return materials[i < 0 ? i + materials.Length : i];
    }
}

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
        for (int i = 0; i < materials.Length; i++)
            if (materials[i] is null)
                return $"entry {i} of 'Shared.CollectedSkaterMaterials' is empty; every entry must be a material.";
        return null;
    }
}
