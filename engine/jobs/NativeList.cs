/*
 * Keeps a growable list's length, capacity and memory in one NativeBlock, which the struct merely
 * points at; that is why readonly methods can change the list and copies see the change. Each
 * access first goes through Checked, which throws for a list that was never allocated or is
 * already released. Growing may move the memory, so element references and spans taken earlier
 * must not be used after it.
 */
using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

/// <summary>
/// A growable list of unmanaged values kept outside the managed heap. Clearing keeps the capacity,
/// so a list refilled every frame stops allocating once it has grown. Copies share the same list.
/// Not safe for concurrent writers.
/// </summary>
public unsafe struct NativeList<T> : IDisposable, INativeContainer where T : unmanaged
{
    internal NativeBlock? _block;

    public NativeList(Allocator allocator) : this(8, allocator) { }

    public NativeList(int initialCapacity, Allocator allocator)
    {
        if (initialCapacity < 0)
            throw new ArgumentOutOfRangeException(nameof(initialCapacity), initialCapacity, "Capacity must not be negative.");
        _ = allocator;
        // Only the capacity is set; the length starts at 0. A capacity of 0 is allowed, and the
        // first Add then grows it to 8.
        _block = new NativeBlock(sizeof(T), initialCapacity, true, NativeBlock.NameOf<T>(Name));
    }

    readonly NativeBlock? INativeContainer.Block => _block;

    public readonly bool IsCreated => _block != null && !_block.Released;

    public readonly int Length
    {
        get => Checked().Length;
        set => Resize(value, NativeArrayOptions.ClearMemory);
    }

    public readonly int Capacity => Checked().Capacity;

    public readonly bool IsEmpty => Checked().Length == 0;

    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref Checked().ElementAt<T>(index);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Add(in T value)
    {
        NativeBlock b = Checked();
        // Grow at least doubles the capacity, 8 to 16 to 32, so repeated adds seldom reallocate.
        if (b.Length == b.Capacity) b.Grow(b.Length + 1);
        ((T*)b.Ptr)[b.Length++] = value;
    }

    public readonly void AddRange(ReadOnlySpan<T> values)
    {
        NativeBlock b = Checked();
        int start = b.Length;
        b.Grow(start + values.Length);
        values.CopyTo(new Span<T>((T*)b.Ptr + start, values.Length));
        b.Length = start + values.Length;
    }

    public readonly void Clear() => Checked().Length = 0;

    public readonly void Resize(int length, NativeArrayOptions options)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "Length must not be negative.");
        NativeBlock b = Checked();
        int old = b.Length;
        b.Grow(length);
        // Clearing or shrinking leaves old values behind, so the reopened part is zeroed here:
        // going from length 10 to 4 and then to 6 zeroes items 4 and 5. With UninitializedMemory
        // they would show whatever was there.
        if (length > old && options == NativeArrayOptions.ClearMemory)
            new Span<T>((T*)b.Ptr + old, length - old).Clear();
        b.Length = length;
    }

    public readonly void RemoveAtSwapBack(int index)
    {
        NativeBlock b = Checked();
        // Fills the gap with the last item, so order is not kept: removing index 1 from a, b, c, d
        // leaves a, d, c. The bounds check on the left runs first, so an empty list throws before
        // the last item is read.
        b.ElementAt<T>(index) = ((T*)b.Ptr)[b.Length - 1];
        b.Length--;
    }

    /// <summary>A view of the current items; valid until the list grows or is released.</summary>
    public readonly Span<T> AsSpan() => Checked().AsSpan<T>();

    public readonly ReadOnlySpan<T> AsReadOnlySpan() => AsSpan();

    public readonly T[] ToArray() => AsSpan().ToArray();

    public void Dispose() => NativeBlock.Dispose<T>(_block, Name);

    private const string Name = "NativeList";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly NativeBlock Checked() => NativeBlock.Usable<T>(_block, Name);
}
