/*
 * Writes properties whose type is not a formattable value type, such as string, through the
 * inherited getter.
 */
using System.Reflection;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

internal sealed class PropertyWriter<T, TValue>(PropertyInfo property) : PropertyReader<T, TValue>(property), IMemberWriter<T>
{
    public void Write(LogText text, ref T obj) => text.Append(Name).Append(": ").Append(Read(ref obj)).Append('\n');
}
