using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.Fire;

/// <summary>Behind the torch-return button: takes the most recently planted torch back into the inventory.</summary>
public class TorchDestroyer : Component
{
    private const string TorchItem = "Torch";

    public Inventory.Inventory? inventory;
    public Button? button;

    /// <summary>Takes back the last planted torch, if one can still be taken back.</summary>
    public void DestroyLastTorch()
    {
        if (FireSystem.Instance is not { } fire || !fire.TryDisconnectLastTorch(out var torch))
        {
            return;
        }

        inventory?.AddItem(TorchItem, 1);
        Destroy(torch!.gameObject);
    }

    protected override void Start() => button?.onClick.AddListener(DestroyLastTorch);
}
