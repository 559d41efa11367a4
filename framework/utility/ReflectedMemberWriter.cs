/*
 * Serves fields and properties of by-ref-like or pointer type; passing a struct owner to the
 * reader boxes it.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

internal sealed class ReflectedMemberWriter<T>(string name, Func<object?, object?> read) : IMemberWriter<T>
{
    public void Write(LogText text, ref T obj) => text.Append(name).Append(": ").Append(read(obj)).Append('\n');
}
