namespace Morrowick.Game;

/// <summary>A level a recording played: its scene, its file and a hash of the file's bytes.</summary>
public readonly record struct LevelStamp(string ScenePath, string FileName, string Hash)
{
    /// <summary>The first 16 bytes of the file's SHA-256, in hex.</summary>
    public static string HashOf(byte[] fileBytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(fileBytes).AsSpan(0, 16));
}
