using System.Reflection;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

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

    /// <summary>Binds the writers now, so even the first summary allocates nothing (a channel that gets a
    /// listener at load is summarised in play).</summary>
    public static void Prepare()
    {
        _members ??= Members();
        _uses = 2;
    }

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
