namespace Morrowick.Engine;

/// <summary>A recording that cannot be read: where it goes wrong (a byte offset from the file's start) and how.</summary>
public sealed class TapeFormatException : Exception
{
    public TapeFormatException(long offset, bool truncated, string problem)
        : base($"{(truncated ? "truncated" : "corrupt")} at byte offset {offset}: {problem}")
    {
        Offset = offset;
        Truncated = truncated;
        Problem = problem;
    }

    public long Offset { get; }

    /// <summary>The bytes ran out before the structure did (a file cut short).</summary>
    public bool Truncated { get; }

    public string Problem { get; }
}
