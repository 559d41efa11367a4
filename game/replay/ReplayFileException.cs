namespace Morrowick.Game;

/// <summary>A recording that cannot be played: the file and what is wrong with it.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string file, string problem, Exception? inner = null) : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }
    public string Problem { get; }
}
