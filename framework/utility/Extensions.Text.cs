using System.Globalization;
using System.Reflection;
using System.Text;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

public static partial class Extensions
{
    /// <summary>The text before the first ordinal occurrence of the phrase, or the whole text.</summary>
    public static string Before(this string text, string phrase)
    {
        int at = text.IndexOf(phrase, StringComparison.Ordinal);
        return at < 0 ? text : text[..at];
    }

    /// <summary>One line "name: value" per public property, then per public field, each ended by a line break.</summary>
    public static string ToObjectSummaryString(this object? obj)
    {
        if (obj is null) return "";
        var type = obj.GetType();
        var sb = new StringBuilder();
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || !p.CanRead) continue;
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", p.Name, p.GetValue(obj))).Append('\n');
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", f.Name, f.GetValue(obj))).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Appends what <see cref="ToObjectSummaryString"/> returns. From the second summary of a struct or sealed
    /// type on, its members are read through bound getters and formatted without boxing, so a record emitted
    /// again and again allocates nothing; the first goes through reflection, so a type summarised once
    /// (a level-load record) never pays for binding.
    /// </summary>
    public static LogText AppendObjectSummary<T>(this LogText text, T obj)
    {
        // A struct is never null; asking boxes it in code the JIT has not optimised.
        if (!typeof(T).IsValueType && obj is null) return text;
        if ((typeof(T).IsValueType || typeof(T).IsSealed) && ObjectSummary<T>.SeenBefore())
        {
            ObjectSummary<T>.Write(text, ref obj);
            return text;
        }
        return text.Append(obj.ToObjectSummaryString());
    }

    /// <summary>Walks the base types (not interfaces) for the first one built from the open generic type.</summary>
    public static bool TryGetClosedGenericAncestorType(this Type type, Type targetOpenGenericType, out Type? foundClosedGenericType)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == targetOpenGenericType)
            {
                foundClosedGenericType = t;
                return true;
            }
        }
        foundClosedGenericType = null;
        return false;
    }
}
