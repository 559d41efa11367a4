namespace Morrowick.Orbelin.Common.Core;

/// <summary>Framework misuse, reported with the framework's own message.</summary>
public class OrbelinCommonException : OrbelinException
{
    public OrbelinCommonException(string message) : base(message) { }
    public OrbelinCommonException(string message, Exception innerException) : base(message, innerException) { }

    /// <summary>Builds (does not throw) the exception for an argument outside its range.</summary>
    public static OrbelinCommonException FromArgumentOutOfRange(string paramName, object? paramValue, string details = "")
    {
        string message = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} is out of range with a value of {1}", paramName, paramValue);
        if (!string.IsNullOrWhiteSpace(details)) message += "\nDetails: " + details;
        return new OrbelinCommonException(message, new ArgumentOutOfRangeException(paramName, paramValue, message));
    }

    /// <summary>Builds (does not throw) the exception for an unsupported operation.</summary>
    public static OrbelinCommonException FromNotSupported(string message) =>
        new(message, new NotSupportedException(message));
}
