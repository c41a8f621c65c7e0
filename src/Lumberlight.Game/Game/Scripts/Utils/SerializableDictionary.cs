using System.Collections;
using Lumberlight.Engine;

namespace Game.Scripts.Utils;

/// <summary>
/// A dictionary that level designers fill as an ordered list of pairs. The list is the stored form; the two
/// lookups are rebuilt from it after every load, and every change made through the dictionary is written back
/// into the list, so a later save shows the current content.
/// </summary>
[Serializable]
public sealed class SerializableDictionary<TKey, TValue> : IDictionary<TKey, TValue>, ISerializationCallbackReceiver
    where TKey : notnull
{
    public List<KeyValuePair> list = [];

    [SerializeField]
    [HideInInspector]
    private Dictionary<TKey, int> indexByKey = [];

    [SerializeField]
    [HideInInspector]
    private Dictionary<TKey, TValue> dict = [];

    [SerializeField]
    [HideInInspector]
    private bool keyCollision;

    /// <summary>Set by the after-load rebuild when the list held a missing key or a key more than once.</summary>
    public bool KeyCollision => keyCollision;

    public bool IsReadOnly { get; set; }

    public ICollection<TKey> Keys => dict.Keys;

    public ICollection<TValue> Values => dict.Values;

    public int Count => dict.Count;

    public TValue this[TKey key]
    {
        get => dict[key];
        set
        {
            dict[key] = value;
            if (indexByKey.TryGetValue(key, out var index))
            {
                list[index] = new KeyValuePair(key, value);
            }
            else
            {
                list.Add(new KeyValuePair(key, value));
                indexByKey.Add(key, list.Count - 1);
            }
        }
    }

    /// <summary>The position of <paramref name="key"/>'s entry in the stored list, or -1.</summary>
    public int IndexOf(TKey key) => indexByKey.TryGetValue(key, out var index) ? index : -1;

    public void Add(TKey key, TValue value)
    {
        dict.Add(key, value);
        list.Add(new KeyValuePair(key, value));
        indexByKey.Add(key, list.Count - 1);
    }

    public bool ContainsKey(TKey key) => dict.ContainsKey(key);

    public bool Remove(TKey key)
    {
        if (!dict.Remove(key))
        {
            return false;
        }

        if (keyCollision)
        {
            RemoveWithRepeats(key);
            return true;
        }

        var index = indexByKey[key];
        list.RemoveAt(index);
        UpdateIndexLookup(index);
        indexByKey.Remove(key);
        return true;
    }

    public bool TryGetValue(TKey key, out TValue value) => dict.TryGetValue(key, out value!);

    public void Add(System.Collections.Generic.KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void Clear()
    {
        dict.Clear();
        list.Clear();
        indexByKey.Clear();
    }

    public bool Contains(System.Collections.Generic.KeyValuePair<TKey, TValue> item) =>
        dict.TryGetValue(item.Key, out var value) && EqualityComparer<TValue>.Default.Equals(value, item.Value);

    public bool Remove(System.Collections.Generic.KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    public void CopyTo(System.Collections.Generic.KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        if (array is null)
        {
            throw new ArgumentNullException(null, "The array cannot be null.");
        }

        if (arrayIndex < 0)
        {
            throw new ArgumentOutOfRangeException("The starting array index cannot be negative.");
        }

        if (array.Length - arrayIndex < Count)
        {
            throw new ArgumentException("The destination array has fewer elements than the collection.");
        }

        ((ICollection<System.Collections.Generic.KeyValuePair<TKey, TValue>>)dict).CopyTo(array, arrayIndex);
    }

    public IEnumerator<System.Collections.Generic.KeyValuePair<TKey, TValue>> GetEnumerator() => dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => dict.GetEnumerator();

    /// <summary>Nothing to do: the list is always current.</summary>
    public void OnBeforeSerialize()
    {
    }

    /// <summary>Rebuilds both lookups from the list; the first entry of a repeated key wins.</summary>
    public void OnAfterDeserialize()
    {
        dict.Clear();
        indexByKey.Clear();
        keyCollision = false;
        for (var i = 0; i < list.Count; i++)
        {
            var k = list[i].Key;
            if (k is null || dict.ContainsKey(k))
            {
                keyCollision = true;
                continue;
            }

            dict.Add(k, list[i].Value);
            indexByKey.Add(k, i);
        }
    }

    private void UpdateIndexLookup(int removedIndex)
    {
        for (var j = removedIndex; j < list.Count; j++)
        {
            var k = list[j].Key;
            indexByKey[k] = indexByKey[k] - 1;
        }
    }

    // With repeated or missing keys still in the list, shifting positions by one would point keys at the wrong
    // entries. Every entry of the removed key goes (so a reload cannot bring back a repeat), then the
    // positions are found again: each live key at its first entry, as the load records them.
    private void RemoveWithRepeats(TKey key)
    {
        var comparer = EqualityComparer<TKey>.Default;
        list.RemoveAll(entry => entry.Key is not null && comparer.Equals(entry.Key, key));
        indexByKey.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var k = list[i].Key;
            if (k is not null && dict.ContainsKey(k))
            {
                indexByKey.TryAdd(k, i);
            }
        }
    }

    /// <summary>One stored entry, as the designer entered it.</summary>
    [Serializable]
    public struct KeyValuePair
    {
        public TKey Key;
        public TValue Value;

        public KeyValuePair(TKey Key, TValue Value)
        {
            this.Key = Key;
            this.Value = Value;
        }
    }
}
