/*
 * Gives jobs a typed view of unmanaged memory through a small struct that is copied by value. The
 * copies share the memory and one guard object; a copy counts as alive while the guard's version
 * equals the one it recorded at construction. Element access, spans and copying check this first,
 * and Dispose retires the version before giving the memory back the way its allocator requires.
 * The check runs only when a ref or span is obtained, so neither may be used after Dispose.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumberlight.Engine.Jobs;

/// <summary>
/// A fixed-length buffer of unmanaged memory that jobs can read and write. Copies share the same memory;
/// <see cref="Dispose"/> frees it once, after which every copy refuses use.
/// </summary>
public readonly unsafe struct NativeArray<T> : IDisposable
    where T : unmanaged
{
    private readonly T* _items;
    private readonly int _length;
    private readonly int _version;
    private readonly Allocator _allocator;
    /// <summary>
    /// Null only in a default struct, which was never allocated; a zero-length buffer has a guard
    /// but no memory.
    /// </summary>
    private readonly NativeBufferGuard? _guard;

    /// <summary>Allocates a cleared buffer of <paramref name="length"/> elements.</summary>
    public NativeArray(int length, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (allocator is not (Allocator.TempJob or Allocator.Persistent))
        {
            throw new ArgumentOutOfRangeException(nameof(allocator), allocator, "Use Allocator.TempJob or Allocator.Persistent.");
        }

        _length = length;
        if (length > 0)
        {
            // Widened before multiplying: 1,000,000,000 ints need 4,000,000,000 bytes, more than
            // an int can hold.
            var bytes = (nuint)length * (nuint)sizeof(T);
            _items = allocator == Allocator.TempJob ? (T*)TempJobMemory.Rent(bytes) : (T*)NativeMemory.AlignedAlloc(bytes, 32);
            // Neither source promises zeroed memory: a rented block may still hold an earlier
            // buffer's contents.
            NativeMemory.Clear(_items, bytes);
        }

        _allocator = allocator;
        // Taken after the allocation, so running out of memory there leaves no guard rented.
        _guard = NativeBufferGuard.Rent();
        _version = _guard.Version;
    }

    /// <summary>Allocates a buffer holding a copy of <paramref name="source"/>.</summary>
    public NativeArray(ReadOnlySpan<T> source, Allocator allocator)
        : this(source.Length, allocator)
    {
        source.CopyTo(new Span<T>(_items, _length));
    }

    /// <summary>
    /// Not checked for disposal: it keeps its value afterwards, and is 0 for a default struct.
    /// </summary>
    public int Length => _length;

    /// <summary>True from allocation until disposal.</summary>
    public bool IsCreated => _guard is not null && _guard.Version == _version;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            EnsureAlive();
            // As a uint, −1 becomes 4,294,967,295, so one comparison rejects negative indices and
            // those past the end.
            if ((uint)index >= (uint)_length)
            {
                ThrowIndex(index);
            }

            return ref _items[index];
        }
    }

    public Span<T> AsSpan()
    {
        EnsureAlive();
        return new Span<T>(_items, _length);
    }

    public ReadOnlySpan<T> AsReadOnlySpan()
    {
        EnsureAlive();
        return new ReadOnlySpan<T>(_items, _length);
    }

    /// <summary>Copies <paramref name="source"/> in; its length must equal this buffer's.</summary>
    public void CopyFrom(ReadOnlySpan<T> source)
    {
        var target = AsSpan();
        // A span copy accepts a shorter source, which would leave old elements at the end.
        if (source.Length != target.Length)
        {
            throw new ArgumentException(
                "Cannot copy " + source.Length + " elements into " + Describe() + ".", nameof(source));
        }

        source.CopyTo(target);
    }

    public void CopyTo(Span<T> destination) => AsReadOnlySpan().CopyTo(destination);

    public T[] ToArray() => AsReadOnlySpan().ToArray();

    /// <summary>Frees the memory (a frame-long buffer's block is kept for the next one of its size). Disposing twice, or any use afterwards, throws <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        if (_guard is null)
        {
            throw new InvalidOperationException("Cannot dispose " + Describe() + ": it was never allocated.");
        }

        // Retiring comes before freeing, so a second Dispose through any copy stops here and the
        // block is released once.
        if (!_guard.TryRetire(_version))
        {
            throw new ObjectDisposedException(Describe(), Describe() + " has already been disposed.");
        }

        if (_items is null)
        {
            return;
        }

        if (_allocator == Allocator.TempJob)
        {
            // The size is recomputed exactly as it was when rented.
            TempJobMemory.Return(_items, (nuint)_length * (nuint)sizeof(T));
        }
        else
        {
            NativeMemory.AlignedFree(_items);
        }
    }

    public override string ToString() => Describe();

    private void EnsureAlive()
    {
        if (_guard is null || _guard.Version != _version)
        {
            ThrowNotAlive();
        }
    }

    private string Describe()
    {
        // A default struct's allocator field was never set, so the guard decides; eight live ints
        // give "NativeArray<Int32>[8, TempJob]".
        var lifetime = _guard is null ? "unallocated" : _allocator.ToString();
        return "NativeArray<" + typeof(T).Name + ">[" + _length + ", " + lifetime + "]";
    }

    /// <summary>
    /// Kept out of line so the message building does not swell the inlined indexer.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowNotAlive()
    {
        if (_guard is null)
        {
            throw new InvalidOperationException(Describe() + " was never allocated.");
        }

        throw new ObjectDisposedException(Describe(), Describe() + " has been disposed and can no longer be used.");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowIndex(int index) =>
        throw new IndexOutOfRangeException("Index " + index + " is outside " + Describe() + ".");
}
