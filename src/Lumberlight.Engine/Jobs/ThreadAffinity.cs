using System.Runtime.InteropServices;

namespace Lumberlight.Engine.Jobs;

/// <summary>
/// Pins the calling thread to one CPU, on Linux and Windows, within the CPUs the process may use.
/// Where that cannot be done (another system, a refused call) nothing happens and the thread runs anywhere.
/// </summary>
internal static unsafe partial class ThreadAffinity
{
    private const int MaskBytes = 128;

    private static int[]? _allowed;

    /// <summary>The CPUs this process may run on, ascending; empty when they cannot be read.</summary>
    public static int[] AllowedCpus => _allowed ??= ReadAllowed();

    /// <summary>The operating system's id of the calling thread (Linux), or 0.</summary>
    public static int CurrentThreadId()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        try
        {
            return gettid();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Pins the calling thread to <paramref name="cpu"/>; returns what to hand to <see cref="Restore"/>, or null if nothing changed.</summary>
    public static byte[]? PinCurrentThread(int cpu)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var old = new byte[MaskBytes];
                var mask = stackalloc byte[MaskBytes];
                fixed (byte* o = old)
                {
                    if (sched_getaffinity(0, MaskBytes, o) != 0)
                    {
                        return null;
                    }
                }

                new Span<byte>(mask, MaskBytes).Clear();
                mask[cpu / 8] = (byte)(1 << (cpu % 8));
                return sched_setaffinity(0, MaskBytes, mask) == 0 ? old : null;
            }

            if (OperatingSystem.IsWindows() && cpu < 64)
            {
                var old = SetThreadAffinityMask(GetCurrentThread(), (nuint)1 << cpu);
                return old == 0 ? null : BitConverter.GetBytes((ulong)old);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return null;
    }

    /// <summary>Gives the calling thread back the CPUs it had before <see cref="PinCurrentThread"/>.</summary>
    public static void Restore(byte[]? previous)
    {
        if (previous is null)
        {
            return;
        }

        try
        {
            if (OperatingSystem.IsLinux())
            {
                fixed (byte* p = previous)
                {
                    sched_setaffinity(0, MaskBytes, p);
                }
            }
            else if (OperatingSystem.IsWindows())
            {
                SetThreadAffinityMask(GetCurrentThread(), (nuint)BitConverter.ToUInt64(previous));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static int[] ReadAllowed()
    {
        var cpus = new List<int>();
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var mask = stackalloc byte[MaskBytes];
                if (sched_getaffinity(0, MaskBytes, mask) == 0)
                {
                    for (var i = 0; i < MaskBytes * 8; i++)
                    {
                        if ((mask[i / 8] & (1 << (i % 8))) != 0)
                        {
                            cpus.Add(i);
                        }
                    }
                }
            }
            else if (OperatingSystem.IsWindows() && GetProcessAffinityMask(GetCurrentProcess(), out var process, out _))
            {
                for (var i = 0; i < 64; i++)
                {
                    if ((process & ((nuint)1 << i)) != 0)
                    {
                        cpus.Add(i);
                    }
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return [.. cpus];
    }

    [LibraryImport("libc")]
    private static partial int sched_getaffinity(int pid, nint size, byte* mask);

    [LibraryImport("libc")]
    private static partial int sched_setaffinity(int pid, nint size, byte* mask);

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("kernel32")]
    private static partial nint GetCurrentThread();

    [LibraryImport("kernel32")]
    private static partial nint GetCurrentProcess();

    [LibraryImport("kernel32")]
    private static partial nuint SetThreadAffinityMask(nint thread, nuint mask);

    [LibraryImport("kernel32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetProcessAffinityMask(nint process, out nuint processMask, out nuint systemMask);
}
