using System.Data;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Does, on a thread of its own while the game starts, what the first frames would otherwise wait for: it loads
/// the texts' table library, and compiles the few methods that the ahead-of-time images cannot hold: the physics
/// library's contact solver (marked for full optimisation, which the JIT always compiles at first use, about
/// 15 ms on the first step with bodies touching) and the fog's vector kernel (its vector width is the machine's).
/// A method that cannot be found is left to the JIT as before.
/// </summary>
internal static class StartupWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts it on another thread. Dispose the result before the run's log closes: it waits for the warm-up to
    /// end (it takes a fraction of the start-up), so that nothing of it is still running as the game exits.
    /// </summary>
    public static IDisposable Begin() => Begin(() => Run());

    internal static IDisposable Begin(Action work) => new Running(Task.Run(() =>
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // Nothing is lost but time: what it had left compiles or loads when first used.
            Log.Exception(e, "The start-up warm-up failed");
        }
    }));

    /// <summary>Does it all on the calling thread; the number of methods compiled.</summary>
    internal static int Run()
    {
        var count = 0;
        try
        {
            FirstTable();
            foreach (var type in typeof(Jitter2.World).Assembly.GetTypes())
            {
                count += Prepare(type, static m => m.MethodImplementationFlags.HasFlag(MethodImplAttributes.AggressiveOptimization));
            }

            count += Prepare(typeof(Vetrik.FoW.FogPlaneJob), static _ => true);
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
        {
            // Whatever is left compiles when first used, as it would have anyway.
        }

        return count;
    }

    // The texts' table library (System.Data) loads and makes its first table here, not in the middle of the
    // scene's build (about 15 ms there); the texts themselves are read as before.
    private static void FirstTable()
    {
        using var table = new DataTable();
        table.Columns.Add(new DataColumn("key", typeof(string)));
        table.BeginLoadData();
        var row = table.NewRow();
        row[0] = "key";
        table.Rows.Add(row);
        table.EndLoadData();
        foreach (DataRow each in table.Rows)
        {
            _ = each[0];
        }
    }

    private static int Prepare(Type type, Func<MethodInfo, bool> wanted)
    {
        if (type.ContainsGenericParameters)
        {
            return 0;
        }

        var count = 0;
        foreach (var method in type.GetMethods(Declared))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null && wanted(method))
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                count++;
            }
        }

        return count;
    }

    private sealed class Running(Task task) : IDisposable
    {
#pragma warning disable RS0030 // the run waits once for the warm-up, as it ends
        public void Dispose() => task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
