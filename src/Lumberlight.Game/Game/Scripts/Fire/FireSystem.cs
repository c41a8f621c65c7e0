using Lumberlight.Engine;

namespace Game.Scripts.Fire;

/// <summary>
/// The level's fire network. Created before its members; announces the network's progress through
/// three static events that outlive levels.
/// </summary>
[ExecutionOrder(-100)]
public partial class FireSystem : Component
{
    static FireSystem() => GameHost.RegisterStaticReset(ResetEvents);

    /// <summary>A bonfire has just been lit and no unlit bonfire is left.</summary>
    public static event Action? AllBonfiresConnectedEvent;

    /// <summary>A bonfire left the list of unlit ones; read the count with GetInactiveBonfiresCount.</summary>
    public static event Action? InactiveBonfiresCountChangeEvent;

    /// <summary>Whether at least one planted torch can be taken back now.</summary>
    public static event Action<bool>? HasTorchesToReturn;

    public static FireSystem? Instance { get; private set; }

    protected static void RaiseAllBonfiresConnected() => AllBonfiresConnectedEvent?.Invoke();

    protected static void RaiseInactiveBonfiresCountChange() => InactiveBonfiresCountChangeEvent?.Invoke();

    protected static void RaiseHasTorchesToReturn(bool value) => HasTorchesToReturn?.Invoke(value);

    protected override void Awake() => Instance = this;

    private static void ResetEvents()
    {
        AllBonfiresConnectedEvent = null;
        InactiveBonfiresCountChangeEvent = null;
        HasTorchesToReturn = null;
        Instance = null;
    }
}
