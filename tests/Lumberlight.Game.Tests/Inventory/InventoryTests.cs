/*
 * Pins the counting rules of the inventory through three views of it: the returned values, the
 * items dictionary with its backing list, and the text log in _events. The constructor subscribes
 * once, so each raised change becomes one "name=count" entry in order. An empty log therefore
 * proves that a refused call raised nothing.
 */
using Lumberlight.Engine;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Game.Tests.Inventory;

public sealed class InventoryTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly List<string> _events = [];
    private readonly GameInventory _inventory;

    public InventoryTests()
    {
        _inventory = new GameObject("Player").AddComponent<GameInventory>();
        // The count is the new total, not the amount added: adding 3 and then 2 logs "Wood=3" and
        // "Wood=5".
        _inventory.ItemCountChangeEvent += (name, count) => _events.Add(name + "=" + count);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Names_are_case_sensitive_and_unknown_names_count_zero()
    {
        Assert.Equal(0, _inventory.GetItemsCount("Wood"));
        _inventory.AddItem("wood", 1);
        Assert.Equal(0, _inventory.GetItemsCount("Wood"));
        _inventory.AddItem("Wood", 3);
        _inventory.AddItem("Wood", 2);
        Assert.Equal(5, _inventory.GetItemsCount("Wood"));
        Assert.Equal(["wood=1", "Wood=3", "Wood=5"], _events);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, -2)]
    public void Adding_is_unchecked_and_always_raises(int amount, int expected)
    {
        _inventory.AddItem("Torch", amount);
        Assert.Equal(expected, _inventory.GetItemsCount("Torch"));
        Assert.Equal(["Torch=" + expected], _events);
    }

    /// <summary>
    /// A null stock means no entry at all. Taking 1 of 1 keeps the entry at 0, and taking 0
    /// succeeds and still raises. Asking for 2 of 1, or for -1, is refused with the stock
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false, null, "")]
    [InlineData(1, 1, true, 0, "Wood=0")]
    [InlineData(3, 0, true, 3, "Wood=3")]
    [InlineData(1, 2, false, 1, "")]
    [InlineData(4, -1, false, 4, "")]
    public void Removing_refuses_without_a_trace_and_keeps_emptied_entries(int? stock, int amount, bool taken, int? left, string events)
    {
        if (stock is { } s)
        {
            // Written straight into the dictionary so that stocking up raises no event and the log
            // holds the removal alone.
            _inventory.items["Wood"] = s;
        }

        Assert.Equal(taken, _inventory.TryRemoveItem("Wood", amount));
        Assert.Equal(left is not null, _inventory.items.ContainsKey("Wood"));
        Assert.Equal(left ?? 0, _inventory.GetItemsCount("Wood"));
        Assert.Equal(events, string.Join(",", _events));
    }

    [Fact]
    public void Counts_are_written_back_into_the_stored_list()
    {
        _inventory.items.list.Add(new("Torch", 6));
        // Adding to the list bypasses the dictionary's lookup, so this call rebuilds it from the
        // list, as loading would. Torch then changes in place from 6 to 5 and Wood is appended
        // behind it.
        _inventory.items.OnAfterDeserialize();
        _inventory.TryRemoveItem("Torch", 1);
        _inventory.AddItem("Wood", 2);
        Assert.Equal(["Torch=5", "Wood=2"], _inventory.items.list.Select(e => e.Key + "=" + e.Value));
    }
}
