/*
 * The constructor binds one of two delegates, chosen by whether T is a struct, and Read calls the
 * one that was set.
 */
using System.Reflection;

namespace Morrowick.Orbelin.Common.Utility;

/// <summary>Reads one property through a delegate bound to its getter (by reference for structs).</summary>
internal abstract class PropertyReader<T, TValue>
{
    private readonly RefGetter<T, TValue>? _structGetter;
    private readonly Func<T, TValue>? _classGetter;
    protected readonly string Name;

    protected PropertyReader(PropertyInfo property)
    {
        Name = property.Name;
        // CanRead is also true for a non-public getter, so those must be found too.
        MethodInfo get = property.GetGetMethod(nonPublic: true)!;
        // An open delegate to a struct's instance getter must take its owner by reference.
        if (typeof(T).IsValueType) _structGetter = get.CreateDelegate<RefGetter<T, TValue>>();
        else _classGetter = get.CreateDelegate<Func<T, TValue>>();
    }

    protected TValue Read(ref T obj) => _structGetter is not null ? _structGetter(ref obj) : _classGetter!(obj);
}
