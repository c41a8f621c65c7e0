using System.Globalization;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>One inventory counter on the HUD.</summary>
public class InventoryCellView : Component
{
    public Text? itemCounterText;

    /// <summary>Writes the count as a plain whole number.</summary>
    public void SetCounterText(int itemsCount)
    {
        if (itemCounterText is not null)
        {
            itemCounterText.text = itemsCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
