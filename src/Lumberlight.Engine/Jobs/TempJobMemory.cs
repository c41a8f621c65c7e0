using System.Numerics;
using System.Runtime.InteropServices;

namespace Lumberlight.Engine.Jobs;

/// <summary>
/// Native blocks for buffers that live a frame: a disposed block is kept for the next buffer of its size class
/// (powers of two), so building and disposing the same buffers every frame allocates nothing.
/// </summary>
internal static unsafe class TempJobMemory
{
    private const int MinShift = 5;
    private const int Classes = 40;
    private const int KeepPerClass = 4096;

    private static readonly Lock Gate = new();
    private static readonly Stack<nint>[] Free = CreateClasses();

    /// <summary>A 32-byte aligned block of at least <paramref name="bytes"/> bytes, not cleared.</summary>
    public static void* Rent(nuint bytes)
    {
        var size = SizeClass(bytes, out var index);
        lock (Gate)
        {
            if (Free[index].TryPop(out var block))
            {
                return (void*)block;
            }
        }

        return NativeMemory.AlignedAlloc(size, 32);
    }

    public static void Return(void* block, nuint bytes)
    {
        SizeClass(bytes, out var index);
        lock (Gate)
        {
            if (Free[index].Count < KeepPerClass)
            {
                Free[index].Push((nint)block);
                return;
            }
        }

        NativeMemory.AlignedFree(block);
    }

    private static nuint SizeClass(nuint bytes, out int index)
    {
        var shift = Math.Max(MinShift, 64 - BitOperations.LeadingZeroCount((ulong)bytes - 1));
        index = Math.Min(shift - MinShift, Classes - 1);
        return (nuint)1 << shift;
    }

    private static Stack<nint>[] CreateClasses()
    {
        var classes = new Stack<nint>[Classes];
        for (var i = 0; i < Classes; i++)
        {
            classes[i] = new Stack<nint>();
        }

        return classes;
    }
}
