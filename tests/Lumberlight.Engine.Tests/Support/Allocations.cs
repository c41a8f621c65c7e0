using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lumberlight.Engine.Tests.Support;

/// <summary>
/// Bytes the current thread allocates while a piece of code runs, without the runtime's own cache upkeep.
/// The runtime keeps process-wide tables of cast results (every `is T` in shared generic code, such as
/// GetComponent, looks there) and of resolved generic virtual calls, and throws them away now and then, for
/// instance whenever a collectible assembly is unloaded anywhere in the process. The thread that misses next
/// builds the new table and is charged for it (3120 bytes for the smallest cast table). A run during which one
/// of those tables was replaced says nothing about the measured code, so it is run again; every other run
/// stands as measured. The measured code itself is compiled before the count starts, since compiling a method
/// (checking its access to another assembly's internals, for one) allocates too.
/// </summary>
internal static class Allocations
{
    private const int Attempts = 3;
    private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;

    // Either may be absent on another runtime: then it is simply not watched.
    private static readonly FieldInfo? CastTable = typeof(object).Assembly
        .GetType("System.Runtime.CompilerServices.CastHelpers")?
        .GetField("s_table", BindingFlags.Static | BindingFlags.NonPublic);

    private static readonly FieldInfo? DispatchCache = typeof(object).Assembly
        .GetType("System.Runtime.CompilerServices.VirtualDispatchHelpers")?
        .GetField("s_virtualFunctionPointerCache", BindingFlags.Static | BindingFlags.NonPublic);

    private static readonly FieldInfo? DispatchTable = DispatchCache?.FieldType.GetField("_table", Hidden);

    /// <summary>What <paramref name="body"/> allocated on this thread, in bytes.</summary>
    public static long Measure(Action body)
    {
        RuntimeHelpers.PrepareMethod(body.Method.MethodHandle);
        long allocated = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var (cast, dispatch) = Tables();
            var before = GC.GetAllocatedBytesForCurrentThread();
            body();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var (castAfter, dispatchAfter) = Tables();
            if (allocated == 0 || (ReferenceEquals(cast, castAfter) && ReferenceEquals(dispatch, dispatchAfter)))
            {
                return allocated;
            }
        }

        return allocated;
    }

    private static (object? Cast, object? Dispatch) Tables() =>
        (CastTable?.GetValue(null), DispatchCache is null ? null : DispatchTable?.GetValue(DispatchCache.GetValue(null)));
}
