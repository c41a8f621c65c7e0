/*
 * Tests a dictionary that keeps a stored list, for the engine to save and copy, next to the
 * lookups that serve reads. Loaded fills the list directly and runs the load step, which builds
 * the lookups; Stored prints the list in its own order. After that, changes through the dictionary
 * must keep both sides in step, including the recorded position of each key. The list may hold
 * repeated or missing keys that the lookups leave out, so several tests compare the two
 * separately.
 */
using Game.Scripts.Utils;
using Lumberlight.Engine;

namespace Lumberlight.Game.Tests.Utils;

public sealed class SerializableDictionaryTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Bypasses Add, which would reject them, so that repeated and null keys can get into the list
    /// as they might from stored data.
    /// </summary>
    private static SerializableDictionary<string, int> Loaded(params (string? Key, int Value)[] entries)
    {
        var d = new SerializableDictionary<string, int>();
        foreach (var (key, value) in entries)
        {
            d.list.Add(new SerializableDictionary<string, int>.KeyValuePair(key!, value));
        }

        d.OnAfterDeserialize();
        return d;
    }

    private static string Stored(SerializableDictionary<string, int> d) => string.Join(",", d.list.Select(e => (e.Key ?? "null") + "=" + e.Value));

    /// <summary>
    /// Walks from the lookups to the list, so list entries with a null or repeated key do not count
    /// as errors. It catches a recorded position or value that has gone stale.
    /// </summary>
    private static void AssertConsistent(SerializableDictionary<string, int> d)
    {
        foreach (var (key, value) in d)
        {
            var at = d.IndexOf(key);
            Assert.True(at >= 0, key);
            Assert.Equal((key, value), (d.list[at].Key, d.list[at].Value));
        }
    }

    [Theory]
    [InlineData("Wood=1,Wood=5", 1, "Wood=1", true)]
    [InlineData("null=3", 0, "", true)]
    [InlineData("Wood=1,null=2,Torch=4,Wood=9", 2, "Torch=4,Wood=1", true)]
    [InlineData("Wood=1,wood=2", 2, "Wood=1,wood=2", false)]
    public void Loading_keeps_the_first_entry_of_a_repeated_key_and_flags_repeats_and_missing_keys(string stored, int count, string content, bool collision)
    {
        // The word null stands for a missing key here, so "Wood=1,null=2" becomes the entries
        // (Wood, 1) and (null, 2).
        var entries = stored.Split(',').Select(e => e.Split('=')).Select(p => (p[0] == "null" ? null : p[0], int.Parse(p[1], null))).ToArray();
        var d = Loaded(entries);
        Assert.Equal(count, d.Count);
        // Sorted by ordinal order, so the comparison does not rest on the order in which the
        // dictionary enumerates.
        Assert.Equal(content, string.Join(",", d.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
        Assert.Equal(collision, d.KeyCollision);
        // Loading leaves the list as stored, with its repeats and null keys, so nothing the
        // designer entered is lost.
        Assert.Equal(stored, Stored(d));
    }

    [Fact]
    public void A_clean_load_clears_the_collision_flag_but_clear_keeps_it()
    {
        var d = Loaded(("Wood", 1), ("Wood", 5));
        d.Clear();
        Assert.True(d.KeyCollision);
        Assert.Empty(d);
        d.list.Add(new("Torch", 2));
        d.OnAfterDeserialize();
        // Clear must have emptied the list too: had the two Wood entries remained, this load would
        // have found a repeat and kept the flag set.
        Assert.False(d.KeyCollision);
        Assert.Equal(2, d["Torch"]);
    }

    [Fact]
    public void Setting_keeps_an_existing_entry_in_place_and_appends_a_new_one()
    {
        var d = Loaded(("Wood", 1), ("Torch", 2));
        d["Wood"] = 7;
        Assert.Equal("Wood=7,Torch=2", Stored(d));
        Assert.Equal(0, d.IndexOf("Wood"));
        d["Stone"] = 3;
        Assert.Equal("Wood=7,Torch=2,Stone=3", Stored(d));
        Assert.Equal(2, d.IndexOf("Stone"));
        AssertConsistent(d);
    }

    [Fact]
    public void Removing_shifts_the_recorded_positions_of_later_entries()
    {
        var d = Loaded(("a", 1), ("b", 2), ("c", 3));
        Assert.True(d.Remove("b"));
        Assert.Equal("a=1,c=3", Stored(d));
        // Removing b at 1 moves c from 2 to 1. With the old position, the write to c below would
        // land beyond the end of the list.
        Assert.Equal(1, d.IndexOf("c"));
        Assert.False(d.Remove("b"));
        d["c"] = 30;
        Assert.Equal("a=1,c=30", Stored(d));
        AssertConsistent(d);
    }

    [Fact]
    public void Removing_while_the_stored_list_has_repeats_keeps_list_and_lookups_in_step()
    {
        var d = Loaded(("Wood", 1), (null, 0), ("Torch", 2), ("Wood", 5), ("Stone", 3));
        Assert.True(d.Remove("Wood"));
        // Both Wood entries go, not only the one the lookups used; a leftover Wood=5 would come
        // back as the value on the next load. Stone moves from 4 to 2, while the null entry stays.
        Assert.Equal("null=0,Torch=2,Stone=3", Stored(d));
        AssertConsistent(d);
        d["Stone"] = 4;
        d["Wood"] = 8;
        Assert.Equal("null=0,Torch=2,Stone=4,Wood=8", Stored(d));
        AssertConsistent(d);

        // What is stored loads back as the same content.
        var reloaded = Loaded([.. d.list.Select(e => ((string?)e.Key, e.Value))]);
        // The null entry is still in the list but is skipped again on loading, so both sides hold
        // Torch, Stone and Wood.
        Assert.Equal(d.OrderBy(p => p.Key), reloaded.OrderBy(p => p.Key));
    }

    [Fact]
    public void Add_fails_in_the_lookup_first_and_leaves_the_list_alone()
    {
        var d = Loaded(("Wood", 1));
        Assert.Throws<ArgumentException>(() => d.Add("Wood", 2));
        Assert.Throws<ArgumentNullException>(() => d.Add(null!, 2));
        Assert.Throws<ArgumentNullException>(() => d[null!] = 2);
        Assert.Throws<KeyNotFoundException>(() => d["wood"]);
        // None of the failed calls reached the list. If the list were changed before the lookup
        // threw, a repeated or null entry would be left behind.
        Assert.Equal("Wood=1", Stored(d));
        d.Add(new KeyValuePair<string, int>("Torch", 4));
        Assert.Equal("Wood=1,Torch=4", Stored(d));
    }

    [Fact]
    public void Pairs_are_contained_and_removed_only_with_their_value()
    {
        var d = Loaded(("Wood", 1));
        Assert.DoesNotContain(new KeyValuePair<string, int>("Wood", 2), d);
        Assert.False(d.Remove(new KeyValuePair<string, int>("Wood", 2)));
        Assert.True(d.Remove(new KeyValuePair<string, int>("Wood", 1)));
        Assert.Empty(d.list);
    }

    /// <summary>
    /// From index 1, an array of 3 has room for two entries but not three. The row with length 1
    /// and index -1 breaks both rules, and its expected message shows that the index is checked
    /// first.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, null)]
    [InlineData(3, 1, 3, "The destination array has fewer elements than the collection.")]
    [InlineData(3, -1, 3, "The starting array index cannot be negative.")]
    [InlineData(1, -1, 3, "The starting array index cannot be negative.")]
    [InlineData(2, 0, 2, null)]
    public void CopyTo_checks_the_index_before_the_room(int length, int index, int count, string? error)
    {
        var d = Loaded([.. Enumerable.Range(0, count).Select(i => ((string?)("k" + i), i))]);
        var array = new KeyValuePair<string, int>[length];
        if (error is null)
        {
            d.CopyTo(array, index);
            Assert.Equal(d.OrderBy(p => p.Key), array.Skip(index).Take(count).OrderBy(p => p.Key));
            return;
        }

        var e = Assert.ThrowsAny<ArgumentException>(() => d.CopyTo(array, index));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
        // A refused copy leaves the array untouched: default pairs have a null key, while copied
        // ones would have k0 and so on.
        Assert.All(array, p => Assert.Null(p.Key));
        if (index < 0)
        {
            Assert.IsType<ArgumentOutOfRangeException>(e);
        }
    }

    [Fact]
    public void CopyTo_a_missing_array_is_an_argument_error()
    {
        // An empty dictionary has nothing to copy, yet the missing array is still refused. The
        // exact message also shows that no parameter name is appended.
        var e = Assert.ThrowsAny<ArgumentException>(() => Loaded().CopyTo(null!, 0));
        Assert.Equal("The array cannot be null.", e.Message);
    }

    [Fact]
    public void Read_only_flag_stops_nothing()
    {
        var d = Loaded(("Wood", 1));
        // The flag is only kept as a value; Add, Remove and Clear do not consult it.
        d.IsReadOnly = true;
        d.Add("Torch", 1);
        d.Remove("Wood");
        Assert.Single(d);
        d.Clear();
        Assert.Empty(d);
    }

    /// <summary>On a component: the copy of a template loads from its own list and changes apart from the original.</summary>
    public sealed class Holder : Component
    {
        public SerializableDictionary<string, int> items = new();
    }

    [Fact]
    public void Instantiate_copies_the_stored_list_and_rebuilds_the_copy_s_lookups()
    {
        var template = GameObject.CreateTemplate("Holder");
        var holder = template.AddComponent<Holder>();
        // Added straight to the list, so the template's own lookups stay empty. That is why
        // holder.items counts as empty below although its list has two entries.
        holder.items.list.Add(new("Torch", 5));
        holder.items.list.Add(new("Torch", 9));

        // Only the stored list is set, as a designer leaves it; the copy's load builds the lookups.
        var copy = EngineObject.Instantiate(holder);
        Assert.Equal(5, copy.items["Torch"]);
        Assert.True(copy.items.KeyCollision);
        copy.items["Torch"] = 4;
        Assert.Empty(holder.items);
        // The copy has its own list: writing 4 to its Torch entry leaves the template's first
        // entry at 5.
        Assert.Equal(5, holder.items.list[0].Value);
        Assert.Equal(4, copy.items.list[0].Value);
    }
}
