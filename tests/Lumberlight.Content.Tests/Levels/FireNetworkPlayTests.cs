using System.Numerics;
using Game.Scripts.Fire;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Xunit.Abstractions;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Content.Tests.Levels;

public sealed class FireNetworkPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void From_the_lit_bonfire_the_player_plants_a_chain_of_torches_until_an_unlit_bonfire_lights()
    {
        var level = StartedGame.FirstLevel(_host);
        var file = LevelCatalog.Shipped().Levels[0].Level;
        var player = level.playerHealth!.transform;
        var inventory = player.GetComponent<GameInventory>()!;
        var fire = FireSystem.Instance!;
        var torchesAtStart = inventory.GetItemsCount("Torch");
        var counts = new List<int>();
        FireSystem.InactiveBonfiresCountChangeEvent += () => counts.Add(fire.GetInactiveBonfiresCount());

        // The nearest cold bonfire to the start.
        var target = fire.inactiveBonfires.OrderBy(b => Vector3.Distance(b.transform.position, player.position)).First();
        // The player runs past the bonfire's side (walking straight at it is the next test).
        var towards = Flat(target.transform.position - player.position);
        var side = Vector2.Normalize(new Vector2(-towards.Y, towards.X));
        var goal = Flat(target.transform.position) + (side * 2.5f);
        var stick = new Stick(_host, file.camera.heading);
        var seconds = 0f;
        while (!target.enabled && seconds < 40f)
        {
            stick.Push(goal - Flat(player.position));
            _host.RunFrame(1f / 60f);
            seconds += 1f / 60f;
        }

        stick.Release();
        var torches = fire.connectedMembers.OfType<Torch>().ToList();
        output.WriteLine($"{seconds:0.0} s, {torches.Count} torches, player at {player.position}, health {level.playerHealth.CurrentHealth}");

        Assert.True(target.enabled, $"the bonfire at {target.transform.position} is still cold after {seconds} s; the player stands at {player.position}");
        Assert.True(target.revealerState!.activeSelf);
        Assert.True(torches.Count >= 2, $"{torches.Count} torches");
        Assert.Equal(torchesAtStart - torches.Count, inventory.GetItemsCount("Torch"));
        Assert.Equal([file.bonfires.Count(b => !b.lit) - 1], counts);

        // A chain: every torch stood in the ring around the member nearest to it when it was planted.
        var members = fire.connectedMembers;
        for (var i = 1; i < members.Count - 1; i++)
        {
            var nearest = members.Take(i).Min(m => Vector3.Distance(m.transform.position, members[i].transform.position));
            Assert.InRange(nearest, TorchSpawner.MinSpawnRadius - 0.01f, TorchSpawner.MaxSpawnRadius + 0.01f);
        }

        Assert.Same(target, members[^1]);
        Assert.True(Vector3.Distance(members[^2].transform.position, target.transform.position) <= TorchSpawner.MaxSpawnRadius);
        Assert.False(fire.TryDisconnectLastTorch(out _));
        Assert.True(level.playerHealth.CurrentHealth > 0f);
    }

    /// <summary>
    /// Walking straight at a cold bonfire from the lit one, the torch that lights it can fall as close as 0.5 to
    /// its centre: the player must be able to get there, not stop against the cold stones and stand in the fog.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Walking_straight_at_a_cold_bonfire_from_the_lit_one_lights_it_and_then_its_stones_hold_the_player_off(int index)
    {
        var level = StartedGame.FirstLevel(_host);
        var file = LevelCatalog.Shipped().Levels[0].Level;
        var player = level.playerHealth!.transform;
        var body = player.GetComponent<Rigidbody>()!;
        var fire = FireSystem.Instance!;
        var at = new Vector2(file.bonfires[index].position[0], file.bonfires[index].position[1]);
        var target = fire.inactiveBonfires.Single(b => Vector2.Distance(Flat(b.transform.position), at) < 0.01f);
        var start = Flat(fire.activeBonfires[0].transform.position);
        var from = start + (Vector2.Normalize(at - start) * 2f);
        body.MovePosition(new Vector3(from.X, player.position.Y, from.Y));
        _host.RunFrame(1f / 60f);

        var stick = new Stick(_host, file.camera.heading);
        var seconds = 0f;
        while (!target.enabled && seconds < 10f)
        {
            stick.Push(at - Flat(player.position));
            _host.RunFrame(1f / 60f);
            seconds += 1f / 60f;
        }

        Assert.True(target.enabled, $"the bonfire at {at} is still cold after {seconds} s; the player stands {Vector2.Distance(Flat(player.position), at)} from it");

        // Burning, it is solid again: the player, still pushing at it, is eased out to its stones, not thrown.
        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            stick.Push(at - Flat(player.position));
            _host.RunFrame(1f / 60f);
            fastest = MathF.Max(fastest, Flat(body.velocity).Length());
        }

        Assert.InRange(Vector2.Distance(Flat(player.position), at), 1.1f, 1.3f);
        Assert.True(fastest <= file.player.speed + 0.01f, $"the player moved at {fastest}");
    }
}
