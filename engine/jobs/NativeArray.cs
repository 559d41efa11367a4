using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

/// <summary>
/// A fixed-length array of unmanaged values kept outside the managed heap. Allocated and released
/// explicitly; every use after <see cref="Dispose"/> throws <see cref="ObjectDisposedException"/>.
/// Copies share the same memory (the struct is a handle), which is how jobs read and write it.
/// </summary>
public unsafe struct NativeArray<T> : IDisposable, INativeContainer where T : unmanaged
{
    internal NativeBlock? _block;

    public NativeArray(int length, Allocator allocator, NativeArrayOptions options = NativeArrayOptions.ClearMemory)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "Length must not be negative.");
        _ = allocator;
        _block = new NativeBlock(sizeof(T), length, options == NativeArrayOptions.ClearMemory, NativeBlock.NameOf<T>(Name))
        {
            Length = length,
        };
    }

    /// <summary>An array of <paramref name="length"/> in a block with room for <paramref name="capacity"/>,
    /// so <see cref="SetLength"/> can change its length in place.</summary>
    public NativeArray(int length, int capacity, Allocator allocator, NativeArrayOptions options = NativeArrayOptions.ClearMemory)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "Length must not be negative.");
        if (capacity < length) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"Capacity must be at least the length ({length}).");
        _ = allocator;
        _block = new NativeBlock(sizeof(T), capacity, options == NativeArrayOptions.ClearMemory, NativeBlock.NameOf<T>(Name))
        {
            Length = length,
        };
    }

    public NativeArray(ReadOnlySpan<T> source, Allocator allocator)
        : this(source.Length, allocator, NativeArrayOptions.UninitializedMemory)
    {
        source.CopyTo(AsSpan());
    }

    readonly NativeBlock? INativeContainer.Block => _block;

    /// <summary>True when allocated and not yet released.</summary>
    public readonly bool IsCreated => _block != null && !_block.Released;

    public readonly int Length => Checked().Length;

    /// <summary>How long the array can get in its block (see <see cref="SetLength"/>).</summary>
    public readonly int Capacity => Checked().Capacity;

    /// <summary>Changes the length within the block, for every copy; slots it adds hold what the block held.
    /// Throws while a scheduled job uses the array.</summary>
    public readonly void SetLength(int length)
    {
        var b = Checked();
        if ((uint)length > (uint)b.Capacity)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Length must be 0 to the capacity ({b.Capacity}).");
        if (b.JobsInFlight > 0)
            throw new InvalidOperationException($"This {b.TypeName} is used by a scheduled job and cannot change its length; complete the job first.");
        b.Length = length;
    }

    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref Checked().ElementAt<T>(index);
    }

    public readonly Span<T> AsSpan() => Checked().AsSpan<T>();

    public readonly ReadOnlySpan<T> AsReadOnlySpan() => AsSpan();

    public readonly void CopyFrom(ReadOnlySpan<T> source)
    {
        Span<T> dst = AsSpan();
        if (source.Length != dst.Length)
            throw new ArgumentException($"Source length {source.Length} does not match the array length {dst.Length}.", nameof(source));
        source.CopyTo(dst);
    }

    public readonly void CopyTo(Span<T> destination) => AsSpan().CopyTo(destination);

    public readonly T[] ToArray() => AsSpan().ToArray();

    public readonly T* GetUnsafePtr() => (T*)Checked().Ptr;

    /// <summary>Releases the memory. Throws if already released or while a scheduled job still uses it.</summary>
    public void Dispose() => NativeBlock.Dispose<T>(_block, Name);

    private const string Name = "NativeArray";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly NativeBlock Checked() => NativeBlock.Usable<T>(_block, Name);
}
