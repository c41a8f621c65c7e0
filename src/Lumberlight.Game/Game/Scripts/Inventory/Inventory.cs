using Game.Scripts.Utils;
using Lumberlight.Engine;

namespace Game.Scripts.Inventory;

/// <summary>
/// Item name to count ("Wood", "Torch"; names are case-sensitive), announcing every change of a count.
/// An entry, once made, stays, even at 0.
/// </summary>
public sealed class Inventory : Component
{
    public SerializableDictionary<string, int> items = new();

    /// <summary>Raised after a count has changed, with the item's name and its new count.</summary>
    public event Action<string, int>? ItemCountChangeEvent;

    /// <summary>Adds <paramref name="itemCount"/> (unchecked: 0 and negative counts are applied too).</summary>
    public void AddItem(string itemName, int itemCount)
    {
        var count = items.TryGetValue(itemName, out var old) ? itemCount + old : itemCount;
        items[itemName] = count;
        ItemCountChangeEvent?.Invoke(itemName, count);
    }

    public int GetItemsCount(string itemName) => items.TryGetValue(itemName, out var count) ? count : 0;

    /// <summary>Takes the items when there are enough of them; a refusal changes nothing and raises nothing.</summary>
    public bool TryRemoveItem(string itemName, int itemCount)
    {
        if (itemCount < 0 || !items.TryGetValue(itemName, out var count) || count < itemCount)
        {
            return false;
        }

        count -= itemCount;
        items[itemName] = count;
        ItemCountChangeEvent?.Invoke(itemName, count);
        return true;
    }
}
