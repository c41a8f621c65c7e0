using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Compiles, on a thread of its own while the game starts, the few methods that the ahead-of-time images cannot
/// hold and that the first frames would otherwise wait for: the physics library's contact solver (marked for full
/// optimisation, which the JIT always compiles at first use, about 15 ms on the first step with bodies touching)
/// and the fog's vector kernel (its vector width is the machine's). A method that cannot be found is left to
/// the JIT as before.
/// </summary>
internal static class JitWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static void Begin() => _ = Task.Run(Run);

    /// <summary>Compiles them on the calling thread; the number of methods compiled.</summary>
    internal static int Run()
    {
        var count = 0;
        try
        {
            foreach (var type in typeof(Jitter2.World).Assembly.GetTypes())
            {
                count += Prepare(type, static m => m.MethodImplementationFlags.HasFlag(MethodImplAttributes.AggressiveOptimization));
            }

            count += Prepare(typeof(Vetrik.FoW.FogPlaneJob), static _ => true);
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or TypeLoadException or MissingMethodException or BadImageFormatException)
        {
            // Whatever is left compiles when first used, as it would have anyway.
        }

        return count;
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
}
