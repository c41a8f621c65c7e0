using Game.Scripts.Inventory;
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Vetrik.Pool;

namespace Game.Scripts.Fire;

/// <summary>
/// A bonfire of the fire network. Unlit it is switched off and shows nothing of its light; lit, it takes
/// wood from a player standing at it, one piece per <see cref="woodTimeRequest"/>, each piece healing the
/// fire at once while the piece is seen flying from the player into the flames.
/// </summary>
public class Bonfire : FireSystemMember
{
    private const float HealPerWood = 3f;
    private const string WoodItem = "Wood";
    private const string WoodPoolKey = "wood";
    private const string FeedSound = "event:/Feed";

    /// <summary>Seconds between two pieces of wood taken.</summary>
    public float woodTimeRequest = 0.25f;

    /// <summary>Shown only while the bonfire is lit.</summary>
    public GameObject? revealerState;

    private float _timeToNextRequest;

    /// <summary>Lit (true) or unlit (false); unlit, the bonfire neither counts down nor takes wood.</summary>
    public void SwitchActive(bool value)
    {
        revealerState?.SetActive(value);
        enabled = value;
    }

    protected override void Update() => _timeToNextRequest -= Time.deltaTime;

    protected override void OnTriggerStay(Collider other)
    {
        if (!enabled || _timeToNextRequest > 0f)
        {
            return;
        }

        var inventory = other.GetComponent<Inventory.Inventory>();
        if (inventory is null || !inventory.TryRemoveItem(WoodItem, 1))
        {
            return;
        }

        PullWood(other.transform);
        _timeToNextRequest = woodTimeRequest;
        FireSystem.Instance?.HealthComponent?.Healing(HealPerWood);
        SfxController.PlaySfx(FeedSound, 0f);
    }

    // Apart from the stay test: the flight's callback captures locals, and a capture made in the test itself
    // would cost an allocation on every physics step that anything stays in the bonfire's reach.
    private void PullWood(Transform from)
    {
        var wood = MorvelPool.Get<InventoryResource>(WoodPoolKey);
        var collider = wood.ItemCollider;
        if (collider is not null)
        {
            collider.enabled = false;
        }

        wood.transform.SetParent(transform.parent, worldPositionStays: true);
        wood.curveMotion?.Move(from.position, transform, () =>
        {
            MorvelPool.Return(wood);
            if (collider is not null)
            {
                collider.enabled = true;
            }
        });
    }
}
