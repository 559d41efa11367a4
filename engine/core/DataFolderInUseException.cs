namespace Morrowick.Engine;

/// <summary>Another copy of the game runs on the same data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"The data folder {folder} is in use by another copy of Longboard Run; close that one first, or give this one another --data-dir.", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
