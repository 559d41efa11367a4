using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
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
        var text = new LogText();
        ObjectSummary.For(obj.GetType())(text, obj);
        return text.ToString();
    }

    /// <summary>Appends what <see cref="ToObjectSummaryString"/> returns, reading the members of
    /// <typeparamref name="T"/> without boxing a struct or its formattable members.</summary>
    public static LogText AppendObjectSummary<T>(this LogText text, T obj)
    {
        if (obj is null) return text;
        if (typeof(T).IsValueType || typeof(T).IsSealed) ObjectSummary<T>.Write(text, obj);
        else ObjectSummary.For(obj.GetType())(text, obj);
        return text;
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

/// <summary>Compiled writers of the object summary, one per type.</summary>
internal static class ObjectSummary
{
    private static readonly ConcurrentDictionary<Type, Action<LogText, object>> ByType = new();

    public static Action<LogText, object> For(Type type) => ByType.GetOrAdd(type, static t => Build<object>(t));

    /// <summary>Writes "name: value\n" per public property, then per public field, formatted with the
    /// invariant culture; the object is read as <paramref name="type"/> from a <typeparamref name="TIn"/>.</summary>
    public static Action<LogText, TIn> Build<TIn>(Type type)
    {
        var text = Expression.Parameter(typeof(LogText), "text");
        var input = Expression.Parameter(typeof(TIn), "obj");
        var obj = Expression.Variable(type, "o");
        var body = new List<Expression> { Expression.Assign(obj, Expression.Convert(input, type)) };
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || !p.CanRead) continue;
            body.Add(Line(text, p.Name, Expression.Property(obj, p)));
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            body.Add(Line(text, f.Name, Expression.Field(obj, f)));
        if (body.Count == 1) body.Add(Expression.Empty());
        return Expression.Lambda<Action<LogText, TIn>>(Expression.Block(new[] { obj }, body), text, input).Compile();
    }

    // Formattable structs (numbers, vectors) are written through a constrained call, never boxed.
    private static Expression Line(ParameterExpression text, string name, Expression value) =>
        Expression.Call(typeof(ObjectSummary),
            value.Type.IsValueType && typeof(ISpanFormattable).IsAssignableFrom(value.Type) ? nameof(AppendFormattableLine) : nameof(AppendLine),
            new[] { value.Type }, text, Expression.Constant(name), value);

    private static void AppendLine<TValue>(LogText text, string name, TValue value) =>
        text.Append(name).Append(": ").Append(value).Append('\n');

    private static void AppendFormattableLine<TValue>(LogText text, string name, TValue value) where TValue : ISpanFormattable =>
        text.Append(name).Append(": ").AppendFormattable(value).Append('\n');
}

internal static class ObjectSummary<T>
{
    public static readonly Action<LogText, T> Write = ObjectSummary.Build<T>(typeof(T));
}
