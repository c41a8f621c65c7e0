/*
 * Checks that bonfires and torches set their fog revealer's radius and force from the fire's
 * health, at creation and after a change, and that an unlit bonfire reveals no fog. Tests build a
 * FireLevel, plant torches through it, change its health and read the outcome through Light or the
 * fog's list of revealers.
 */
using System.Numerics;
using Game.Scripts.Fire;
using Lumberlight.Engine;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.Fire;

public sealed class FireMemberLightTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (float Radius, float Force) Light(FireSystemMember member) => (member.fogRevealer!.Radius, member.fogRevealer.RevealForce);

    /// <summary>
    /// The curves run from 2 to 12 and from 0.5 to 1, so 50 of 100 gives 2 + 10 * 0.5 = 7 and 0.75.
    /// Health below zero must give the same light as zero.
    /// </summary>
    [Theory]
    [InlineData(50f, 7f, 0.75f)]
    [InlineData(0f, 2f, 0.5f)]
    [InlineData(100f, 12f, 1f)]
    [InlineData(-20f, 2f, 0.5f)]
    public void A_member_shows_the_light_of_its_curves_for_the_fire_from_the_moment_it_is_created(float health, float radius, float force)
    {
        var level = FireLevel.Create(health: health, unlit: new Vector3(20f, 0f, 0f));
        Assert.Equal((radius, force), Light(level.Start));
        Assert.Equal((radius, force), Light(level.Unlit[0]));
        _host.RunFrame(0.02f);

        var torch = level.Plant(new Vector3(5f, 0f, 0f));

        Assert.Equal((radius, force), Light(torch));
    }

    [Fact]
    public void Every_member_follows_the_fire_and_a_destroyed_one_lets_go_of_the_fire_it_listened_to()
    {
        var level = FireLevel.Create(health: 50f);
        _host.RunFrame(0.02f);
        var torch = level.Plant(new Vector3(5f, 0f, 0f));

        level.Health.Healing(50f);
        Assert.Equal((12f, 1f), Light(level.Start));
        Assert.Equal((12f, 1f), Light(torch));

        // The next level's fire system is created before the old level goes: the old members still let go of their own fire.
        var next = FireLevel.Create(health: 10f);
        EngineObject.Destroy(level.Root);
        _host.RunFrame(0.02f);
        // The old fire drops to 0, so a torch still listening would show 2 and 0.5. The new
        // bonfire keeps to its own fire: 10 of 100 gives 3 and 0.55.
        level.Health.TakeDamage(100f);
        Assert.Equal((12f, 1f), Light(torch));
        Assert.Equal((3f, 0.55f), Light(next.Start));
    }

    [Fact]
    public void A_lit_bonfire_lights_the_fog_and_an_unlit_one_does_not()
    {
        var level = FireLevel.Create(health: 50f, unlit: new Vector3(9f, 0f, 0f));
        _host.RunFrame(0.02f);
        Assert.Contains(level.Start.fogRevealer!, FogOfWar.Revealers);
        Assert.DoesNotContain(level.Unlit[0].fogRevealer!, FogOfWar.Revealers);

        // The torch stands 4 from the bonfire, within the reach of 5.5, so planting it also lights
        // the bonfire.
        var torch = level.Plant(new Vector3(5f, 0f, 0f));
        Assert.Contains(level.Unlit[0].fogRevealer!, FogOfWar.Revealers);
        Assert.Contains(torch.fogRevealer!, FogOfWar.Revealers);
    }
}
