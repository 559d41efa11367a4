using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morrowick.Engine;

/// <summary>
/// Shared control block of a native container. Copies of a container (for example the copy inside a
/// scheduled job) point at the same block, so releasing one copy is seen by all of them.
/// </summary>
internal sealed unsafe class NativeBlock
{
    public void* Ptr;
    public int Length;
    public int Capacity;
    public readonly int ElementSize;
    public readonly string TypeName;
    private volatile bool _released;
    private int _jobsInFlight;

    public NativeBlock(int elementSize, int capacity, bool clear, string typeName)
    {
        ElementSize = elementSize;
        TypeName = typeName;
        Capacity = capacity;
        Ptr = Alloc(capacity, clear);
    }

    public bool Released => _released;
    public int JobsInFlight => Volatile.Read(ref _jobsInFlight);

    private void* Alloc(int capacity, bool clear)
    {
        nuint bytes = (nuint)Math.Max(1, capacity) * (nuint)ElementSize;
        return clear ? NativeMemory.AllocZeroed(bytes) : NativeMemory.Alloc(bytes);
    }

    public void Grow(int minCapacity)
    {
        if (minCapacity <= Capacity) return;
        int newCapacity = Math.Max(minCapacity, Math.Max(8, Capacity * 2));
        Ptr = NativeMemory.Realloc(Ptr, (nuint)newCapacity * (nuint)ElementSize);
        Capacity = newCapacity;
    }

    public void ThrowIfUnusable()
    {
        if (_released)
            throw new ObjectDisposedException(TypeName,
                $"This {TypeName} has been released and can no longer be used.");
    }

    public void Release()
    {
        if (_released)
            throw new ObjectDisposedException(TypeName, $"This {TypeName} has already been released.");
        if (JobsInFlight > 0)
            throw new InvalidOperationException(
                $"This {TypeName} is used by a scheduled job and cannot be released; complete the job first.");
        _released = true;
        Free();
        GC.SuppressFinalize(this);
    }

    internal void EnterJob() => Interlocked.Increment(ref _jobsInFlight);
    internal void LeaveJob() => Interlocked.Decrement(ref _jobsInFlight);

    private void Free()
    {
        if (Ptr != null)
        {
            NativeMemory.Free(Ptr);
            Ptr = null;
        }
        Length = 0;
        Capacity = 0;
    }

    // A container that was never released must not leak its memory; nothing can reach it any more.
    ~NativeBlock() => Free();

    internal static string NameOf<T>(string container) => $"{container}<{typeof(T).Name}>";

    // Shared by the containers: each holds a possibly missing block and names itself in the errors.

    /// <summary>The block of a container that is allocated and not released; throws otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NativeBlock Usable<T>(NativeBlock? block, string container)
    {
        if (block == null) ThrowNotAllocated<T>(container, "has not been allocated");
        block!.ThrowIfUnusable();
        return block;
    }

    /// <summary>Element <paramref name="index"/> of a usable block, bounds-checked against its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T ElementAt<T>(int index) where T : unmanaged
    {
        if ((uint)index >= (uint)Length) ThrowIndexOutOfRange(index);
        return ref ((T*)Ptr)[index];
    }

    /// <summary>The first <see cref="Length"/> elements.</summary>
    public Span<T> AsSpan<T>() where T : unmanaged => new(Ptr, Length);

    /// <summary>Disposes a container's block.</summary>
    public static void Dispose<T>(NativeBlock? block, string container)
    {
        if (block == null) ThrowNotAllocated<T>(container, "was never allocated");
        block!.Release();
    }

    private void ThrowIndexOutOfRange(int index) =>
        throw new IndexOutOfRangeException($"Index {index} is out of range of a {TypeName} of length {Length}.");

    private static void ThrowNotAllocated<T>(string container, string what) =>
        throw new InvalidOperationException($"{NameOf<T>(container)} {what}.");
}
