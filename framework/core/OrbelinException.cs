namespace Morrowick.Orbelin.Common.Core;

/// <summary>Base of every exception the framework raises.</summary>
public class OrbelinException : Exception
{
    public OrbelinException(string message) : base(message) { }
    public OrbelinException(string message, Exception innerException) : base(message, innerException) { }
}
