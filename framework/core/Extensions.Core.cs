/*
 * Renders a type's name for messages and logs, recursing through generic arguments into one shared
 * StringBuilder; a non-generic type returns its plain name before any builder is made.
 */
using System.Text;

namespace Morrowick.Orbelin.Common.Utility;

public static partial class Extensions
{
    /// <summary>The simple name, with generic arguments written Name&lt;A, B&gt;.</summary>
    public static string GetFormattedName(this Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsGenericType) return type.Name;
        var sb = new StringBuilder();
        AppendFormattedName(sb, type);
        return sb.ToString();
    }

    private static void AppendFormattedName(StringBuilder sb, Type type)
    {
        string name = type.Name;
        if (!type.IsGenericType) { sb.Append(name); return; }
        // Dictionary`2 is cut to Dictionary; a type nested in a generic one can be generic without
        // a tick, and then keeps its whole name.
        int tick = name.IndexOf('`');
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendFormattedName(sb, args[i]);
        }
        sb.Append('>');
    }
}
