namespace Morrowick.Game.Level;

/// <summary>A level file that cannot be used: names the file and the field at fault.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string Field { get; }
    public string Problem { get; }
}
