namespace LongboardRun.TestSupport;

/// <summary>One mutated level file: what was done where, and the bytes that result (UTF-8 unless <see cref="LevelMutationKind.NotUtf8"/>).</summary>
public sealed record LevelMutation(string Base, LevelMutationKind Kind, string Where, byte[] Bytes)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public override string ToString() => $"{Kind} at '{Where}' in {Base}";
}
