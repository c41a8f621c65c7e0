using System.Numerics;
using Lumberlight.Engine;

namespace Game.Scripts;

/// <summary>Random picks and nearest-object search over collections.</summary>
public static class Extensions
{
    /// <summary>One element, every one equally likely; an empty list throws the list's index error.</summary>
    public static T GetRandomElement<T>(this List<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>One element, every one equally likely; an empty array throws the array's index error.</summary>
    public static T GetRandomElement<T>(this T[] array) => array[GameRandom.Range(0, array.Length)];

    /// <summary>
    /// The element whose object lies nearest to <paramref name="position"/>, or null for an empty sequence.
    /// Of elements at the same distance the last one wins.
    /// </summary>
    public static T? GetNearestObject<T>(this IEnumerable<T> objects, Vector3 position)
        where T : Component
    {
        T? nearest = null;
        var best = float.MaxValue;

        // Lists and arrays are walked by index so the per-frame searches allocate no enumerator.
        if (objects is List<T> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                Consider(list[i], position, ref nearest, ref best);
            }

            return nearest;
        }

        if (objects is T[] array)
        {
            for (var i = 0; i < array.Length; i++)
            {
                Consider(array[i], position, ref nearest, ref best);
            }

            return nearest;
        }

        foreach (var item in objects)
        {
            Consider(item, position, ref nearest, ref best);
        }

        return nearest;
    }

    private static void Consider<T>(T item, Vector3 position, ref T? nearest, ref float best)
        where T : Component
    {
        var distance = Vector3.Distance(item.transform.position, position);
        if (distance <= best)
        {
            nearest = item;
            best = distance;
        }
    }
}
