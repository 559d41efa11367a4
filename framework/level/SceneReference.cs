using System.Text.Json.Serialization;

namespace Morrowick.Orbelin.Common.LevelManagement;

/// <summary>
/// Points at a scene registered with the engine's scene registry. In configuration files it is
/// written as the scene's path, e.g. "Levels/Level01".
/// </summary>
[JsonConverter(typeof(SceneReferenceJsonConverter))]
public sealed class SceneReference : IEquatable<SceneReference>
{
    public SceneReference(string scenePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(scenePath);
        ScenePath = scenePath;
    }

    public string ScenePath { get; }

    public bool Equals(SceneReference? other) => other is not null && other.ScenePath == ScenePath;
    public override bool Equals(object? obj) => obj is SceneReference other && Equals(other);
    /// <summary>
    /// Ordinal hashing matches the ordinal string comparison in Equals, so equal references share a
    /// hash, while "Levels/Level01" and "levels/level01" are different keys.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(ScenePath);
    public override string ToString() => ScenePath;

    /// <summary>
    /// A null or blank string throws here, because the conversion runs the constructor.
    /// </summary>
    public static implicit operator SceneReference(string scenePath) => new(scenePath);
}
