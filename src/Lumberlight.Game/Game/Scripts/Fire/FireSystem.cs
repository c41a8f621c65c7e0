using System.Numerics;
using Game.Scripts.Health;
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;

namespace Game.Scripts.Fire;

/// <summary>
/// The level's fire network: the shared fire health, the members joined so far, the bonfires still to be
/// lit and the torches the player may take back. Created before its members (they read <see cref="Instance"/>
/// when they are created); announces the network's progress through three static events that outlive levels.
/// </summary>
[ExecutionOrder(-100)]
public partial class FireSystem : Component
{
    private const string IgniteSound = "event:/Ignite";

    public HealthComponent? healthComponent;

    /// <summary>Every member in the network, in connection order; the designer lists the starting ones.</summary>
    public List<FireSystemMember> connectedMembers = [];

    /// <summary>The effect played along a new connection, from the old member to the new one.</summary>
    public ParticleEffect? fireConnectionFX;

    /// <summary>The bonfires the player has to light, in the designer's order.</summary>
    public List<Bonfire> inactiveBonfires = [];

    /// <summary>The lit bonfires in lighting order; the designer lists those burning from the start.</summary>
    public List<Bonfire> activeBonfires = [];

    // The torches planted since the last bonfire was lit, in planting order: the tail of connectedMembers.
    private static List<Torch> _torches = [];

    static FireSystem() => GameHost.RegisterStaticReset(ResetEvents);

    /// <summary>A bonfire has just been lit and no unlit bonfire is left.</summary>
    public static event Action? AllBonfiresConnectedEvent;

    /// <summary>A bonfire left the list of unlit ones; read the count with GetInactiveBonfiresCount.</summary>
    public static event Action? InactiveBonfiresCountChangeEvent;

    /// <summary>Whether at least one planted torch can be taken back now.</summary>
    public static event Action<bool>? HasTorchesToReturn;

    /// <summary>The fire system of the current level; it keeps naming the last one until the next level's is created.</summary>
    public static FireSystem? Instance { get; private set; }

    public HealthComponent? HealthComponent => healthComponent;

    /// <summary>The connected member nearest to <paramref name="spawnerPosition"/>; of equally near ones the later.</summary>
    public FireSystemMember? SearchNearestMember(Vector3 spawnerPosition) => connectedMembers.GetNearestObject(spawnerPosition);

    /// <summary>The lit bonfire nearest to <paramref name="spawnerPosition"/> (never a torch).</summary>
    public FireSystemMember? SearchNearestConnectedBonfire(Vector3 spawnerPosition) => activeBonfires.GetNearestObject(spawnerPosition);

    /// <summary>A torch just planted joins the network, linked from <paramref name="nearestMember"/>, and may be taken back.</summary>
    public void ConnectNewTorch(Torch newTorch, FireSystemMember nearestMember)
    {
        _torches.Add(newTorch);
        RaiseHasTorchesToReturn(_torches.Count > 0);
        ConnectMember(newTorch, nearestMember);
    }

    /// <summary>
    /// Lights every unlit bonfire within <paramref name="maxSpawnRadius"/> of <paramref name="connectionProvider"/>
    /// (exactly at the radius lights), in list order. Lighting does not spread from a bonfire just lit.
    /// </summary>
    public void TryConnectBonfire(float maxSpawnRadius, FireSystemMember connectionProvider)
    {
        if (inactiveBonfires.Count == 0)
        {
            return;
        }

        // The walk goes over the bonfires that were unlit when it began, each tested once, while lighting
        // takes them out of the list (and while event handlers may change it).
        var candidates = inactiveBonfires.ToArray();
        var from = connectionProvider.transform.position;
        foreach (var bonfire in candidates)
        {
            if (!inactiveBonfires.Contains(bonfire) || Vector3.Distance(from, bonfire.transform.position) > maxSpawnRadius)
            {
                continue;
            }

            ConnectMember(bonfire, connectionProvider);
            activeBonfires.Add(bonfire);
            bonfire.SwitchActive(true);
            SfxController.PlaySfx(IgniteSound, 0f);
            inactiveBonfires.Remove(bonfire);
            RaiseInactiveBonfiresCountChange();
            if (inactiveBonfires.Count == 0)
            {
                RaiseAllBonfiresConnected();
            }

            _torches.Clear();
            RaiseHasTorchesToReturn(_torches.Count > 0);
        }
    }

    /// <summary>Takes the most recently planted torch out of the network; the caller destroys its object.</summary>
    public bool TryDisconnectLastTorch(out Torch? lastTorch)
    {
        if (_torches.Count == 0)
        {
            lastTorch = null;
            return false;
        }

        lastTorch = _torches[^1];
        _torches.RemoveAt(_torches.Count - 1);
        connectedMembers.RemoveAt(connectedMembers.Count - 1);
        RaiseHasTorchesToReturn(_torches.Count > 0);
        return true;
    }

    public int GetInactiveBonfiresCount() => inactiveBonfires.Count;

    protected static void RaiseAllBonfiresConnected() => AllBonfiresConnectedEvent?.Invoke();

    protected static void RaiseInactiveBonfiresCountChange() => InactiveBonfiresCountChangeEvent?.Invoke();

    protected static void RaiseHasTorchesToReturn(bool value) => HasTorchesToReturn?.Invoke(value);

    protected override void Awake()
    {
        foreach (var bonfire in inactiveBonfires)
        {
            bonfire.SwitchActive(false);
        }

        Instance = this;
        _torches = [];
    }

    protected override void Start() => RaiseHasTorchesToReturn(false);

    private void ConnectMember(FireSystemMember newMember, FireSystemMember nearestMember)
    {
        connectedMembers.Add(newMember);
        if (fireConnectionFX is null)
        {
            return;
        }

        // The sparks start at the old member and are drawn to the new one; they go with the new member's object.
        var fx = Instantiate(fireConnectionFX, nearestMember.transform.position, Quaternion.Identity, newMember.transform);
        if (newMember.ForceField is { } field)
        {
            fx.AddInfluence(field);
        }
    }

    private static void ResetEvents()
    {
        AllBonfiresConnectedEvent = null;
        InactiveBonfiresCountChangeEvent = null;
        HasTorchesToReturn = null;
        Instance = null;
        _torches = [];
    }
}
