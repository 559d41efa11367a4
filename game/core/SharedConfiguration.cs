using Morrowick.Engine;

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
