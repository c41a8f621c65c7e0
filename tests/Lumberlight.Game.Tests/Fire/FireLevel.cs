using System.Numerics;
using Game.Scripts.Fire;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.Fire;

/// <summary>
/// A small level with a fire network: a fire system with its health, one bonfire burning at the origin and
/// unlit bonfires where the test puts them. Built as a template and copied, as real levels are.
/// </summary>
internal sealed class FireLevel
{
    private FireLevel(GameObject root)
    {
        Root = root;
        System = root.GetComponentInChildren<FireSystem>()!;
        Health = System.HealthComponent!;
        Start = System.activeBonfires[0];
        Unlit = [.. System.inactiveBonfires];
    }

    /// <summary>The members' light radius: 2 for a burnt-out fire to 12 at full health.</summary>
    public static AnimationCurve RadiusCurve => AnimationCurve.Linear(0f, 2f, 1f, 12f);

    /// <summary>The members' light strength: 0.5 to 1.</summary>
    public static AnimationCurve ForceCurve => AnimationCurve.Linear(0f, 0.5f, 1f, 1f);

    public GameObject Root { get; }

    public FireSystem System { get; }

    public HealthComponent Health { get; }

    public Bonfire Start { get; }

    public List<Bonfire> Unlit { get; }

    /// <summary>The torch template planted by <see cref="Plant"/>.</summary>
    public Torch TorchTemplate { get; } = MakeTorchTemplate();

    public static FireLevel Create(float health = 50f, float maxHealth = 100f, params Vector3[] unlit)
    {
        var root = GameObject.CreateTemplate("Level");
        var fire = new GameObject("Fire System", root.transform);
        var system = fire.AddComponent<FireSystem>();
        system.healthComponent = fire.AddComponent<HealthComponent>();
        system.healthComponent.maxHealth = maxHealth;
        system.healthComponent.currentHealth = health;

        var start = MakeBonfire("Start", root.transform, Vector3.Zero);
        system.connectedMembers.Add(start);
        system.activeBonfires.Add(start);
        for (var i = 0; i < unlit.Length; i++)
        {
            system.inactiveBonfires.Add(MakeBonfire("Unlit " + i, root.transform, unlit[i]));
        }

        return new FireLevel(EngineObject.Instantiate(root));
    }

    /// <summary>A bonfire as the designer leaves it: enabled, its revealer state shown.</summary>
    public static Bonfire MakeBonfire(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var bonfire = go.AddComponent<Bonfire>();
        bonfire.revealerState = new GameObject("Lit", go.transform);
        bonfire.fogRevealer = bonfire.revealerState.AddComponent<FogRevealer>();
        bonfire.lightRadiusCurve = RadiusCurve;
        bonfire.revealForceCurve = ForceCurve;
        return bonfire;
    }

    /// <summary>Plants a torch as the torch spawner does: next to its nearest member, then lights what is in reach.</summary>
    public Torch Plant(Vector3 position)
    {
        var nearest = System.SearchNearestMember(position)!;
        var torch = EngineObject.Instantiate(TorchTemplate, position, Quaternion.Identity, Root.transform);
        System.ConnectNewTorch(torch, nearest);
        System.TryConnectBonfire(5.5f, torch);
        return torch;
    }

    private static Torch MakeTorchTemplate()
    {
        var go = GameObject.CreateTemplate("Torch");
        var torch = go.AddComponent<Torch>();
        torch.fogRevealer = go.AddComponent<FogRevealer>();
        torch.lightRadiusCurve = RadiusCurve;
        torch.revealForceCurve = ForceCurve;
        return torch;
    }
}
