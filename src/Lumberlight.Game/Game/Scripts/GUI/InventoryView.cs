/*
 * Copies item counts from an inventory into the cells registered under matching names. Start fills
 * each cell once, then the inventory's change event passes a name and new count to UpdateCell.
 */
using Game.Scripts.Utils;
using Lumberlight.Engine;

namespace Game.Scripts.GUI;

/// <summary>Keeps one cell per item name showing the player's count of that item.</summary>
public class InventoryView : Component
{
    public SerializableDictionary<string, InventoryCellView> cellViews = new();
    public Inventory.Inventory? inventory;

    private Inventory.Inventory? _subscribed;

    protected override void Start()
    {
        if (inventory is null)
        {
            return;
        }

        // The event only reports later changes, so the starting counts have to be read here.
        foreach (var (itemName, _) in cellViews)
        {
            UpdateCell(itemName, inventory.GetItemsCount(itemName));
        }

        inventory.ItemCountChangeEvent += UpdateCell;
        _subscribed = inventory;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.ItemCountChangeEvent -= UpdateCell;
            _subscribed = null;
        }
    }

    private void UpdateCell(string itemName, int itemCount)
    {
        // Items without a registered cell are ignored.
        if (cellViews.TryGetValue(itemName, out var cell) && cell is not null)
        {
            cell.SetCounterText(itemCount);
        }
    }
}
