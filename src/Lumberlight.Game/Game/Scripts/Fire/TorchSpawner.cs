using System.Numerics;
using Game.Scripts.SFX;
using Lumberlight.Engine;

namespace Game.Scripts.Fire;

/// <summary>
/// On the player: plants a torch where the player stands whenever the nearest member of the fire network is
/// between <see cref="MinSpawnRadius"/> and <see cref="MaxSpawnRadius"/> away, the fire burns and a "Torch"
/// item is at hand; the torch joins the network and lights the unlit bonfires within reach.
/// </summary>
public class TorchSpawner : Component
{
    public const float MinSpawnRadius = 5.0f;
    public const float MaxSpawnRadius = 5.5f;

    private const string TorchItem = "Torch";
    private const string PlantSound = "event:/Torch";

    public Torch? torchTemplate;

    /// <summary>Planted torches go under this object.</summary>
    public GameObject? fireParent;

    public Inventory.Inventory? inventory;

    protected override void Update() => TrySpawnTorch();

    private void TrySpawnTorch()
    {
        var fire = FireSystem.Instance;
        if (fire is null || torchTemplate is null || inventory is null || IsLeaving())
        {
            return;
        }

        var position = transform.position;
        var nearest = fire.SearchNearestMember(position);
        if (nearest is null)
        {
            return;
        }

        var distance = Vector3.Distance(position, nearest.transform.position);
        if (distance > MaxSpawnRadius || distance < MinSpawnRadius)
        {
            return;
        }

        if (fire.HealthComponent is not { } health || health.CurrentHealth <= 0f)
        {
            return;
        }

        // The last test: the inventory changes only when everything else allows planting.
        if (!inventory.TryRemoveItem(TorchItem, 1))
        {
            return;
        }

        var torch = Instantiate(torchTemplate, position, Quaternion.Identity, fireParent?.transform);
        fire.ConnectNewTorch(torch, nearest);
        fire.TryConnectBonfire(MaxSpawnRadius, torch);
        SfxController.PlaySfx(PlantSound, 0f);
    }

    // A level being replaced lives on until the end of the frame, when the next level and its fire system
    // already exist: its player must not plant into the next level's network.
    private bool IsLeaving()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.IsDestroyRequested)
            {
                return true;
            }
        }

        return false;
    }
}
