using System.Numerics;
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;

namespace Game.Scripts.Fire;

/// <summary>
/// On the player: plants a torch where the player stands whenever the nearest member of the fire network is
/// between <see cref="MinSpawnRadius"/> and <see cref="MaxSpawnRadius"/> away, the fire burns and a "Torch"
/// item is at hand; the torch joins the network and lights the unlit bonfires within reach. A frame slow
/// enough for the player to walk over the ring in one step (under about 10 frames a second) plants where the
/// walk crossed it.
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

    // Where the player stood at the end of the last frame, and the body that walks it.
    private Vector3? _lastPosition;
    private Rigidbody? _body;

    protected override void Update()
    {
        var position = transform.position;
        TrySpawnTorch(position);
        _lastPosition = position;
    }

    private void TrySpawnTorch(Vector3 position)
    {
        var fire = FireSystem.Instance;
        if (fire is null || torchTemplate is null || inventory is null || IsLeaving())
        {
            return;
        }

        var nearest = fire.SearchNearestMember(position);
        if (nearest is null)
        {
            return;
        }

        var distance = Vector3.Distance(position, nearest.transform.position);
        if ((distance > MaxSpawnRadius || distance < MinSpawnRadius) && !SteppedOverRing(fire, nearest, ref position, ref distance))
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

    // The last point of this frame's walk that lies on the ring around the member nearest to it; only for a step
    // wider than the ring (a shorter one stops on the ring whenever it crosses it straight) and only for a walk (a
    // step no longer than the body's speed allows), not for a player put somewhere else.
    private bool SteppedOverRing(FireSystem fire, FireSystemMember nearest, ref Vector3 position, ref float distance)
    {
        _body ??= GetComponent<Rigidbody>();
        if (_lastPosition is not { } from || _body is null)
        {
            return false;
        }

        var step = position - from;
        var length = step.Length();
        if (length <= MaxSpawnRadius - MinSpawnRadius || length > (_body.velocity.Length() * Time.deltaTime * 1.5f) + 0.05f)
        {
            return false;
        }

        // The distance to the member along the step is convex and the walk ends outside the ring: its last point on
        // the ring is where it left the outer circle (ending beyond it) or entered the inner one (ending inside).
        var centre = nearest.transform.position;
        var outward = distance > MaxSpawnRadius;
        if (Crossing(from - centre, step, outward ? MaxSpawnRadius : MinSpawnRadius, outward) is not { } t)
        {
            return false;
        }

        // Rounding may leave the point a hair off the circle: it must hold the same bounds as a planting where
        // the player stands, with the same nearest member.
        var crossing = from + (step * t);
        var d = Vector3.Distance(crossing, centre);
        if (d > MaxSpawnRadius || d < MinSpawnRadius || fire.SearchNearestMember(crossing) != nearest)
        {
            return false;
        }

        position = crossing;
        distance = d;
        return true;
    }

    // Where along the step (0..1) the distance from the centre is the radius: the later of the two points for
    // leaving the circle, the earlier for entering it; null when the step meets no such point.
    private static float? Crossing(Vector3 offset, Vector3 step, float radius, bool leaving)
    {
        var a = Vector3.Dot(step, step);
        var b = 2f * Vector3.Dot(offset, step);
        var c = Vector3.Dot(offset, offset) - (radius * radius);
        var discriminant = (b * b) - (4f * a * c);
        if (discriminant < 0f)
        {
            return null;
        }

        var root = MathF.Sqrt(discriminant);
        var t = (leaving ? -b + root : -b - root) / (2f * a);

        // A hair back along the step, inside the ring rather than on its edge, so that rounding cannot put it outside.
        t -= 1e-4f / MathF.Sqrt(a);
        return t is > 0f and < 1f ? t : null;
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
