using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lumberlight.Engine;

/// <summary>
/// Deep copy of an object tree. Designer data (public fields and fields marked [SerializeField]) is copied:
/// lists, arrays, dictionaries, sets and [Serializable] plain objects become new copies, references to objects
/// inside the copied tree point to their copies, references outside stay. Everything else starts as the
/// constructor made it. Hooks: OnBeforeSerialize on each original before it is read, OnAfterDeserialize on
/// each copy once the whole tree is copied. A read-only designer field is copied too (with a warning), and a
/// [Serializable] class without a parameterless constructor is copied without running a constructor.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<string, bool> WarnedReadOnly = new(StringComparer.Ordinal);

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException("Cannot instantiate destroyed object " + original.name, nameof(original));
        }

        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only game objects and components can be instantiated", nameof(original)),
        };

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var receivers = new List<ISerializationCallbackReceiver>();
        var copyRoot = CopyStructure(sourceRoot, map);
        CopyFields(map, receivers);
        copyRoot.name = sourceRoot.name + "(Clone)";

        // Place the root, still outside any scene, then bring it in so that Awake sees the final placement.
        var targetScene = parent is null ? GameHost.Current?.Scene : parent.gameObject.Scene;
        if (parent is not null)
        {
            copyRoot.transform.SetParentRaw(parent);
        }

        if (position is { } p)
        {
            copyRoot.transform.position = p;
        }

        if (rotation is { } r)
        {
            copyRoot.transform.rotation = r;
        }

        foreach (var receiver in receivers)
        {
            try
            {
                receiver.OnAfterDeserialize();
            }
            catch (Exception e)
            {
                Log.Exception(e, "After-load hook of " + receiver.GetType().Name);
            }
        }

        if (targetScene is not null)
        {
            Scene.SetSceneRecursive(copyRoot, targetScene);
            if (parent is null)
            {
                targetScene.AddRoot(copyRoot);
            }

            if (copyRoot.activeInHierarchy)
            {
                targetScene.Activate(copyRoot);
            }
        }

        return original is Component component ? (T)map[component] : (T)(object)copyRoot;
    }

    private static GameObject CopyStructure(GameObject source, Dictionary<object, object> map)
    {
        var copy = GameObject.CreateDetached(source.name);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActiveRaw(source.activeSelf);
        copy.transform.CopyPlacement(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.SetEnabledRaw(c.enabled);
            copy.AttachComponent(clone);
            map[c] = clone;
        }

        foreach (var child in source.transform.Children)
        {
            if (child.gameObject.IsDestroyed)
            {
                continue;
            }

            var childCopy = CopyStructure(child.gameObject, map);
            childCopy.transform.SetParentRaw(copy.transform);
        }

        return copy;
    }

    private static void CopyFields(Dictionary<object, object> map, List<ISerializationCallbackReceiver> receivers)
    {
        var pairs = new List<KeyValuePair<object, object>>();
        foreach (var pair in map)
        {
            if (pair.Key is Component and not Transform)
            {
                pairs.Add(pair);
            }
        }

        foreach (var (source, copy) in pairs)
        {
            BeforeCopy(source);
            CopyObjectFields(source, copy, map, receivers);
            if (copy is ISerializationCallbackReceiver receiver)
            {
                receivers.Add(receiver);
            }
        }
    }

    private static void CopyObjectFields(object source, object copy, Dictionary<object, object> map, List<ISerializationCallbackReceiver> receivers)
    {
        foreach (var field in DesignerFields(source.GetType()))
        {
            field.SetValue(copy, CopyValue(field.GetValue(source), map, receivers));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map, List<ISerializationCallbackReceiver> receivers)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case Delegate:
                return value;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        if (type.IsValueType)
        {
            if (!ContainsReferences(type))
            {
                return value;
            }

            // A boxed copy of the struct whose fields are copied one by one.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var field in AllInstanceFields(type))
            {
                field.SetValue(boxed, CopyValue(field.GetValue(value), map, receivers));
            }

            return boxed;
        }

        if (map.TryGetValue(value, out var already))
        {
            return already;
        }

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map[value] = copy;
            var elementType = type.GetElementType()!;
            if (elementType.IsValueType && !ContainsReferences(elementType))
            {
                return copy;
            }

            var index = new int[array.Rank];
            for (var i = 0; i < array.Length; i++)
            {
                // Row-major position i as one index per dimension.
                var rest = i;
                for (var d = array.Rank - 1; d >= 0; d--)
                {
                    var length = array.GetLength(d);
                    index[d] = array.GetLowerBound(d) + (rest % length);
                    rest /= length;
                }

                copy.SetValue(CopyValue(array.GetValue(index), map, receivers), index);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, map, receivers));
            }

            return copy;
        }

        // Lookups and sets are copied entry by entry with their comparer; sharing them would let copies change each other.
        if (value is IDictionary dictionary)
        {
            var copy = (IDictionary)EmptyLike(value, type);
            map[value] = copy;
            foreach (DictionaryEntry entry in dictionary)
            {
                copy[CopyValue(entry.Key, map, receivers)!] = CopyValue(entry.Value, map, receivers);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() is var definition && (definition == typeof(HashSet<>) || definition == typeof(SortedSet<>)))
        {
            var copy = EmptyLike(value, type);
            map[value] = copy;
            var add = type.GetMethod("Add", type.GetGenericArguments())!;
            foreach (var item in (IEnumerable)value)
            {
                add.Invoke(copy, [CopyValue(item, map, receivers)]);
            }

            return copy;
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            // Without a parameterless constructor the copy is made as a loader makes it: no constructor runs.
            var copy = HasParameterlessConstructor(type)
                ? Activator.CreateInstance(type, nonPublic: true)!
                : RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            BeforeCopy(value);
            CopyObjectFields(value, copy, map, receivers);
            if (copy is ISerializationCallbackReceiver receiver)
            {
                receivers.Add(receiver);
            }

            return copy;
        }

        // Shared assets (meshes, materials, clips, controllers) stay shared between copies.
        return value;
    }

    /// <summary>An empty collection of the same type that compares its keys the way the original does.</summary>
    private static object EmptyLike(object original, Type type)
    {
        var comparer = type.GetProperty("Comparer", BindingFlags.Instance | BindingFlags.Public);
        var withComparer = comparer is null ? null : type.GetConstructor([comparer.PropertyType]);
        return withComparer is not null
            ? withComparer.Invoke([comparer!.GetValue(original)])
            : Activator.CreateInstance(type, nonPublic: true)!;
    }

    /// <summary>The original writes its run-time state into its stored fields before they are read.</summary>
    private static void BeforeCopy(object source)
    {
        if (source is not ISerializationCallbackReceiver receiver)
        {
            return;
        }

        try
        {
            receiver.OnBeforeSerialize();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Before-store hook of " + receiver.GetType().Name);
        }
    }

    private static bool HasParameterlessConstructor(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static bool ContainsReferences(Type type) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(type).Invoke(null, null)!;

    private static IEnumerable<FieldInfo> AllInstanceFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    // A read-only designer field is still copied as saved (through reflection); the warning asks for a plain field.
    private static void WarnReadOnly(FieldInfo field)
    {
        var name = field.DeclaringType!.FullName + "." + field.Name;
        if (WarnedReadOnly.TryAdd(name, true))
        {
            Log.Warning("The designer field " + name + " is read-only; copies take its saved value all the same. Make it a plain field, or mark it [NonSerialized] to leave it out of copies.");
        }
    }

    /// <summary>Public and [SerializeField] instance fields of the class and its bases, below the engine's base classes.</summary>
    internal static FieldInfo[] DesignerFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(EngineObject) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false) || field.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
                {
                    if (field.IsInitOnly)
                    {
                        WarnReadOnly(field);
                    }

                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });
}
