namespace Morrowick.Game.Scenes;

/// <summary>How to start the game itself as a child process: the program and the arguments that come before the game's own.</summary>
public sealed record ProofCommand(string FileName, IReadOnlyList<string> Arguments)
{
    /// <summary>This process's own program: an app host as it is, or the dotnet host with the game's assembly.</summary>
    public static ProofCommand? OfThisProcess(string gameAssembly)
    {
        string? exe = Environment.ProcessPath;
        if (exe is null) return null;
        bool dotnetHost = string.Equals(System.IO.Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase);
        return dotnetHost ? new ProofCommand(exe, new[] { gameAssembly }) : new ProofCommand(exe, Array.Empty<string>());
    }
}
