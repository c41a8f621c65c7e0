using Game.Scripts.Fire;

namespace Lumberlight.Game.Tests.Fire;

/// <summary>Writes down the fire network's announcements in the order they come.</summary>
internal sealed class FireEvents
{
    public FireEvents()
    {
        FireSystem.AllBonfiresConnectedEvent += () => Journal.Add("win");
        FireSystem.InactiveBonfiresCountChangeEvent += () => Journal.Add("count " + FireSystem.Instance!.GetInactiveBonfiresCount());
        FireSystem.HasTorchesToReturn += value => Journal.Add("torches " + value);
    }

    public List<string> Journal { get; } = [];

    /// <summary>The entries so far, then forgets them.</summary>
    public string[] Take()
    {
        var entries = Journal.ToArray();
        Journal.Clear();
        return entries;
    }
}
