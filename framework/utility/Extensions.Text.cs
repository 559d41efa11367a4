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
        if (obj is null) return text;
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

/// <summary>
/// Writers of the object summary of one type, bound to the members' getters by reflection (no code
/// generation). Properties of formattable value types are read and formatted without boxing; fields
/// are read through reflection.
/// </summary>
internal static class ObjectSummary<T>
{
    private static int _uses;
    private static IMemberWriter<T>[]? _members;

    /// <summary>True from the second call on (main thread; a race only costs one more reflected summary).</summary>
    public static bool SeenBefore() => _uses > 0 || ++_uses > 1;

    public static void Write(LogText text, ref T obj)
    {
        foreach (var m in _members ??= Members()) m.Write(text, ref obj);
    }

    /// <summary>One writer per public property, then per public field (the order of the summary string).</summary>
    private static IMemberWriter<T>[] Members()
    {
        var members = new List<IMemberWriter<T>>();
        foreach (var p in typeof(T).GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || !p.CanRead) continue;
            Type vt = p.PropertyType;
            if (vt.IsByRefLike || vt.IsPointer) members.Add(new ReflectedMemberWriter<T>(p.Name, p.GetValue));
            else
            {
                Type writer = vt.IsValueType && typeof(ISpanFormattable).IsAssignableFrom(vt) ? typeof(FormattablePropertyWriter<,>) : typeof(PropertyWriter<,>);
                members.Add((IMemberWriter<T>)Activator.CreateInstance(writer.MakeGenericType(typeof(T), vt), p)!);
            }
        }
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public))
            members.Add(new ReflectedMemberWriter<T>(f.Name, f.GetValue));
        return members.ToArray();
    }
}

internal interface IMemberWriter<T>
{
    void Write(LogText text, ref T obj);
}

internal delegate TValue RefGetter<TOwner, TValue>(ref TOwner owner);

/// <summary>Reads one property through a delegate bound to its getter (by reference for structs).</summary>
internal abstract class PropertyReader<T, TValue>
{
    private readonly RefGetter<T, TValue>? _structGetter;
    private readonly Func<T, TValue>? _classGetter;
    protected readonly string Name;

    protected PropertyReader(PropertyInfo property)
    {
        Name = property.Name;
        MethodInfo get = property.GetGetMethod(nonPublic: true)!;
        if (typeof(T).IsValueType) _structGetter = get.CreateDelegate<RefGetter<T, TValue>>();
        else _classGetter = get.CreateDelegate<Func<T, TValue>>();
    }

    protected TValue Read(ref T obj) => _structGetter is not null ? _structGetter(ref obj) : _classGetter!(obj);
}

internal sealed class PropertyWriter<T, TValue>(PropertyInfo property) : PropertyReader<T, TValue>(property), IMemberWriter<T>
{
    public void Write(LogText text, ref T obj) => text.Append(Name).Append(": ").Append(Read(ref obj)).Append('\n');
}

internal sealed class FormattablePropertyWriter<T, TValue>(PropertyInfo property) : PropertyReader<T, TValue>(property), IMemberWriter<T>
    where TValue : ISpanFormattable
{
    public void Write(LogText text, ref T obj) => text.Append(Name).Append(": ").AppendFormattable(Read(ref obj)).Append('\n');
}

internal sealed class ReflectedMemberWriter<T>(string name, Func<object?, object?> read) : IMemberWriter<T>
{
    public void Write(LogText text, ref T obj) => text.Append(name).Append(": ").Append(read(obj)).Append('\n');
}
