namespace Morrowick.Engine;

/// <summary>Each enum value's text, made once: formatting an enum boxes it.</summary>
internal static class EnumText<T>
{
#pragma warning disable CS8714 // only ever an enum type, never null
    private static readonly Dictionary<T, string> Names = new();
#pragma warning restore CS8714
    private static readonly Lock Gate = new();

    public static string Of(T value)
    {
        lock (Gate)
        {
            if (!Names.TryGetValue(value, out var text)) Names[value] = text = value!.ToString()!;
            return text;
        }
    }
}
