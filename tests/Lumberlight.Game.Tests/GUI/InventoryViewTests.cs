/*
 * Checks that an inventory view writes item counts into its cell texts, by changing a real
 * inventory and reading the texts back. The constructor links the view to the inventory and
 * registers both cells before a frame runs, because the first frame is when the tests expect the
 * counts to appear. After that frame an add or a removal must reach the text at once, with no
 * further frame.
 */
using Game.Scripts.GUI;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using PlayerInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Game.Tests.GUI;

public sealed class InventoryViewTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly PlayerInventory _inventory;
    private readonly InventoryView _view;
    private readonly Text _wood;
    private readonly Text _torch;

    public InventoryViewTests()
    {
        _inventory = new GameObject("player").AddComponent<PlayerInventory>();
        _view = new GameObject("view").AddComponent<InventoryView>();
        _view.inventory = _inventory;
        _wood = Cell("Wood");
        _torch = Cell("Torch");
    }

    public void Dispose() => _host.Dispose();

    private Text Cell(string item)
    {
        var go = new GameObject(item, _view.transform);
        var text = go.AddComponent<Text>();
        // This placeholder is not a number, so a later "0" shows that the view wrote the text even
        // for an item nobody collected.
        text.text = "designed";
        var cell = go.AddComponent<InventoryCellView>();
        cell.itemCounterText = text;
        _view.cellViews.Add(item, cell);
        return text;
    }

    [Fact]
    public void Cells_show_their_counts_from_the_first_frame_also_for_items_never_collected()
    {
        _inventory.AddItem("Torch", 3);
        _host.RunFrame(0.02f);
        Assert.Equal("0", _wood.text);
        Assert.Equal("3", _torch.text);

        // No frame runs from here on: Wood goes 0 + 2 + 1 = 3 and Torch 3 - 1 = 2 through the
        // inventory's changes alone.
        _inventory.AddItem("Wood", 2);
        _inventory.AddItem("Wood", 1);
        Assert.True(_inventory.TryRemoveItem("Torch", 1));
        Assert.Equal("3", _wood.text);
        Assert.Equal("2", _torch.text);
    }

    [Fact]
    public void Items_without_a_cell_change_nothing_and_names_are_matched_exactly()
    {
        _host.RunFrame(0.02f);
        _inventory.AddItem("wood", 5);
        _inventory.AddItem("Stone", 2);
        Assert.Equal("0", _wood.text);
        Assert.Equal("0", _torch.text);
    }

    [Fact]
    public void A_destroyed_view_no_longer_hears_the_inventory()
    {
        _host.RunFrame(0.02f);
        EngineObject.Destroy(_view.gameObject);
        _host.RunFrame(0.02f);
        _inventory.AddItem("Wood", 4);
        // The text is read through the test's own reference, so it still holds the last count the
        // view wrote.
        Assert.Equal("0", _wood.text);
    }
}
