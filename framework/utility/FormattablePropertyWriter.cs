/*
 * Reads a span-formattable property through the inherited bound getter and appends it as one
 * "name: value" line.
 */
using System.Reflection;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

internal sealed class FormattablePropertyWriter<T, TValue>(PropertyInfo property) : PropertyReader<T, TValue>(property), IMemberWriter<T>
    where TValue : ISpanFormattable
{
    public void Write(LogText text, ref T obj) => text.Append(Name).Append(": ").AppendFormattable(Read(ref obj)).Append('\n');
}
