using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Lumberlight.Engine.Tests.Support;

public sealed class AllocationsTests
{
    private static readonly object[] Items = ["text", new Version(1, 2), new List<int>()];

    // A shared generic cast, as GetComponent<T> makes: it goes through the runtime's cast cache.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Count<T>()
        where T : class
    {
        var n = 0;
        foreach (var item in Items)
        {
            if (item is T)
            {
                n++;
            }
        }

        return n;
    }

    // Unloading a collectible assembly makes the runtime drop its cast cache.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadCollectible()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Passing"), AssemblyBuilderAccess.RunAndCollect);
        var type = assembly.DefineDynamicModule("Passing").DefineType("Passing", TypeAttributes.Public).CreateType();
        Assert.False(Activator.CreateInstance(type) is IDisposable);
    }

    private static void DropCastCache()
    {
        LoadCollectible();
        for (var i = 0; i < 5; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    private static void Casts()
    {
        Count<IComparable>();
        Count<ICloneable>();
        Count<IEnumerable<int>>();
    }

    [Fact]
    public void A_cast_cache_the_runtime_rebuilt_is_not_charged_to_the_measured_code_but_its_own_allocations_are()
    {
        Casts();

        // Whichever thread builds the new table, the casts themselves allocate nothing.
        DropCastCache();
        Assert.Equal(0, Allocations.Measure(Casts));

        // An allocation of the code itself counts, with or without a new table.
        var kept = new List<object>();
        Assert.True(Allocations.Measure(() => kept.Add(new object())) > 0);
        DropCastCache();
        Assert.True(Allocations.Measure(() =>
        {
            kept.Add(new object());
            Casts();
        }) > 0);
    }
}
