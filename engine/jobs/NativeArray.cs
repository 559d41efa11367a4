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

    public NativeArray(ReadOnlySpan<T> source, Allocator allocator)
        : this(source.Length, allocator, NativeArrayOptions.UninitializedMemory)
    {
        source.CopyTo(AsSpan());
    }

    readonly NativeBlock? INativeContainer.Block => _block;

    /// <summary>True when allocated and not yet released.</summary>
    public readonly bool IsCreated => _block != null && !_block.Released;

    public readonly int Length => Checked().Length;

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
