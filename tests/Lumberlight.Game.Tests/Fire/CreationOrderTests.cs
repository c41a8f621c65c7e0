/*
 * Checks when a level's fire system is created relative to the torches that look it up. Probe is a
 * torch that writes its name and the fire system it finds into the static Created list as it
 * wakes. Each test builds a template, instantiates it and reads that list, whose order is the
 * order of waking.
 */
using System.Numerics;
using Game.Scripts.Fire;
using Game.Scripts.Health;
using Lumberlight.Engine;

namespace Lumberlight.Game.Tests.Fire;

public sealed class CreationOrderTests : IDisposable
{
    /// <summary>
    /// Static because the engine makes the probes, which hold no reference to the test. The
    /// constructor must empty it, or entries would carry over from one test to the next.
    /// </summary>
    private static readonly List<(string Name, FireSystem? Seen)> Created = [];
    private readonly GameHost _host = new();

    public CreationOrderTests() => Created.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>Notes which fire system it finds when it is created.</summary>
    public sealed class Probe : Torch
    {
        protected override void Awake()
        {
            Created.Add((name, FireSystem.Instance));
            base.Awake();
        }
    }

    [Fact]
    public void The_fire_system_is_created_before_members_placed_before_and_after_it_and_under_other_objects()
    {
        var root = GameObject.CreateTemplate("Level");
        new GameObject("Before", root.transform).AddComponent<Probe>();
        var nested = new GameObject("Group", root.transform);
        new GameObject("Nested", new GameObject("Inner", nested.transform).transform).AddComponent<Probe>();
        var fire = new GameObject("Fire System", root.transform);
        fire.AddComponent<Probe>().name = "Same object";
        var system = fire.AddComponent<FireSystem>();
        system.healthComponent = fire.AddComponent<HealthComponent>();
        new GameObject("After", root.transform).AddComponent<Probe>();

        var level = EngineObject.Instantiate(root);
        var live = level.GetComponentInChildren<FireSystem>();

        // Exactly four entries also shows that adding a probe to a template does not wake it: only
        // the copy's probes report, in hierarchy order.
        Assert.Equal(["Before", "Nested", "Same object", "After"], Created.Select(c => c.Name));
        Assert.All(Created, c => Assert.Same(live, c.Seen));
    }

    [Fact]
    public void A_member_created_without_any_fire_system_stays_quiet()
    {
        var template = GameObject.CreateTemplate("Torch");
        template.AddComponent<Probe>();
        var torch = EngineObject.Instantiate(template, Vector3.One, Quaternion.Identity);
        _host.RunFrame(0.02f);
        EngineObject.Destroy(torch);
        _host.RunFrame(0.02f);
        Assert.Null(Assert.Single(Created).Seen);
    }
}
