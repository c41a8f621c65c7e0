using Game.Scripts.Fire;

namespace Lumberlight.Game.Tests;

/// <summary>Raises the fire network's events the way the fire system does.</summary>
internal sealed class FireNetwork : FireSystem
{
    public static void ConnectAll() => RaiseAllBonfiresConnected();
}
