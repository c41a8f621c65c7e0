/*
 * Measures five quantities that grow when a long run leaves things behind. Read walks the host's
 * scene for live objects and uses reflection to look into the pool's private collections and the
 * static delegate fields of the game and engine assemblies. The pool, subscriber and revealer
 * figures come from static state and the memory figure from the whole process, so they are not
 * confined to the host passed in. Max folds readings into a peak, and ToString words one for a
 * test's log.
 */
using System.Collections;
using System.Reflection;
using Lumberlight.Engine;
using Vetrik.Pool;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>What could pile up over a long run, read at one moment.</summary>
internal sealed record SoakGauge(int SceneObjects, int PoolInstances, int Subscribers, int Revealers, long ManagedBytes)
{
    private static readonly Assembly[] GameAssemblies = [typeof(MorvelPool).Assembly, typeof(GameHost).Assembly];

    public static SoakGauge Read(GameHost host)
    {
        var objects = 0;
        foreach (var root in host.Scene.RootObjects)
        {
            objects += Count(root.transform);
        }

        // The forced full collection keeps garbage that merely awaits collection out of the memory
        // figure.
        return new SoakGauge(objects, CountPooled(), CountStaticSubscribers(), Vetrik.FoW.FogOfWar.Revealers.Count, GC.GetTotalMemory(forceFullCollection: true));
    }

    /// <summary>
    /// Takes each maximum on its own, so the result may match no single moment: 10 objects with 5
    /// pooled and 8 with 9 give 10 and 9.
    /// </summary>
    public static SoakGauge Max(SoakGauge a, SoakGauge b) => new(
        Math.Max(a.SceneObjects, b.SceneObjects), Math.Max(a.PoolInstances, b.PoolInstances), Math.Max(a.Subscribers, b.Subscribers),
        Math.Max(a.Revealers, b.Revealers), Math.Max(a.ManagedBytes, b.ManagedBytes));

    public override string ToString() =>
        $"{SceneObjects} scene objects, {PoolInstances} pooled instances, {Subscribers} static event subscribers, {Revealers} revealers, {ManagedBytes / (1024.0 * 1024.0):0.0} MB managed";

    private static int Count(IEnumerable items)
    {
        var n = 0;
        foreach (var _ in items)
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Starts at 1 for the transform itself, so a root with two childless children gives 3.
    /// </summary>
    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++)
        {
            n += Count(t.GetChild(i));
        }

        return n;
    }

    // Every instance the pool keeps, handed out or waiting.
    private static int CountPooled()
    {
        var n = 0;
        foreach (var field in typeof(MorvelPool).GetFields(BindingFlags.Static | BindingFlags.NonPublic))
        {
            var value = field.GetValue(null);
            // The collections are found by name prefix, so renaming those pool fields would drop
            // them from the count without an error.
            if (field.Name.StartsWith("Active", StringComparison.Ordinal) && value is IEnumerable active)
            {
                n += Count(active);
            }
            else if (field.Name.StartsWith("Inactive", StringComparison.Ordinal) && value is IDictionary sets)
            {
                // The waiting instances sit in sets inside a dictionary; counting the dictionary
                // itself would give its number of keys.
                foreach (var set in sets.Values)
                {
                    n += Count((IEnumerable)set!);
                }
            }
        }

        return n;
    }

    // The invocation lists of every static event in the game and the engine.
    private static int CountStaticSubscribers()
    {
        var n = 0;
        foreach (var assembly in GameAssemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                // A static field of an open generic type has no value to read until its type
                // arguments are known.
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // An event without subscribers holds null and adds nothing.
                    if (typeof(Delegate).IsAssignableFrom(field.FieldType) && field.GetValue(null) is Delegate d)
                    {
                        n += d.GetInvocationList().Length;
                    }
                }
            }
        }

        return n;
    }
}
