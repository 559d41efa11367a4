/*
 * Ends an asset load over unreadable content or a bad field value, keeping the place at fault for
 * callers.
 */
namespace Morrowick.Engine;

/// <summary>An asset file that cannot be read.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string file, long? line, string message, Exception? inner = null)
        : base(line is null ? $"{file}: {message}" : $"{file}({line}): {message}", inner)
    {
        File = file;
        Line = line;
    }

    public string File { get; }
    public long? Line { get; }
}
