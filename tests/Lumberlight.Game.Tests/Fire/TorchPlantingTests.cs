/*
 * Tests planting and taking back torches as a player does, with the spawner, inventory, return
 * button, level and sound working together. Start builds the scene and runs one frame; StandAt
 * then moves the player and runs another, in which the spawner may plant. Planted reads the
 * outcome from the fire network, the inventory shows what was spent or returned, and the recording
 * audio backend shows whether the planting sound played. The ring is the band from 5 to 5.5 around
 * the nearest member.
 */
using System.Numerics;
using Game.Scripts.Fire;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.UI;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Game.Tests.Fire;

public sealed class TorchPlantingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const string PlantSound = "event:/Torch";
    private readonly GameHost _host = new();
    private readonly RecordingAudioBackend _audio = new();
    private FireLevel _level = null!;
    private GameInventory _inventory = null!;
    private Transform _player = null!;
    private Button _button = null!;

    public TorchPlantingTests()
    {
        // The sounds need only exist under their names: the tests look at the recorded play calls,
        // not at the samples.
        var bank = new AudioBank();
        bank.Add(PlantSound, new SoundData(new short[100], 1000));
        bank.Add("event:/LevelComplete", new SoundData(new short[100], 1000));
        AudioSystem.Initialize(bank, _audio);
    }

    public void Dispose() => _host.Dispose();

    private void Start(int torches, float health = 50f, params Vector3[] unlit)
    {
        _level = FireLevel.Create(health: health, unlit: unlit);
        var torchParent = new GameObject("Torches", _level.Root.transform);
        new GameObject("Level").AddComponent<Level>();

        var player = new GameObject("Player");
        // Only 2 from the bonfire at the origin, well inside the ring, so the frame at the end of
        // Start plants nothing.
        player.transform.position = new Vector3(0f, 0f, -2f);
        _player = player.transform;
        _inventory = player.AddComponent<GameInventory>();
        _inventory.AddItem("Torch", torches);
        var spawner = player.AddComponent<TorchSpawner>();
        // The spawner and FireLevel.Plant share one template, so torches from either have the same
        // light curves.
        spawner.torchTemplate = _level.TorchTemplate;
        spawner.fireParent = torchParent;
        spawner.inventory = _inventory;

        var hud = new GameObject("Return Button");
        _button = hud.AddComponent<Button>();
        var destroyer = hud.AddComponent<TorchDestroyer>();
        destroyer.inventory = _inventory;
        destroyer.button = _button;
        _host.RunFrame(Frame);
    }

    /// <summary>
    /// Keeps the network's order, so the oldest torch comes first; tests that index the result
    /// depend on this.
    /// </summary>
    private Torch[] Planted() => [.. _level.System.connectedMembers.OfType<Torch>()];

    private void StandAt(float x, float z = 0f)
    {
        // Sets the position directly instead of walking there, so the spawner must judge the place
        // the player stands on, not the path to it.
        _player.position = new Vector3(x, 0f, z);
        _host.RunFrame(Frame);
    }

    /// <summary>
    /// Both edges of the ring count as inside. The cases just outside must leave the inventory at 2
    /// and play no sound.
    /// </summary>
    [Theory]
    [InlineData(5.0f, true)]
    [InlineData(5.5f, true)]
    [InlineData(4.99f, false)]
    [InlineData(5.51f, false)]
    public void A_torch_is_planted_only_between_5_and_5_5_from_the_nearest_member(float distance, bool plants)
    {
        Start(torches: 2);
        StandAt(distance);

        var torches = Planted();
        Assert.Equal(plants ? 1 : 0, torches.Length);
        Assert.Equal(plants ? 1 : 2, _inventory.GetItemsCount("Torch"));
        Assert.Equal(plants ? 1 : 0, _audio.CallsOf(AudioCallKind.Play, PlantSound).Count());
        if (plants)
        {
            Assert.Equal(new Vector3(distance, 0f, 0f), torches[0].transform.position);
            Assert.Equal("Torches", torches[0].transform.parent!.name);

            // Standing on, the new torch is the nearest member: nothing more is planted.
            _host.RunFrames(5, Frame);
            Assert.Single(Planted());
        }
    }

    [Fact]
    public void The_nearest_member_decides_and_without_torches_or_fire_nothing_is_planted()
    {
        Start(torches: 1);
        // Goes past the spawner: it takes nothing from the inventory and plays no sound, so the
        // sound check at the end covers only what the spawner did.
        _level.Plant(new Vector3(8.2f, 0f, 0f));

        // 5.2 from the bonfire, but 3.0 from the torch.
        StandAt(5.2f);
        Assert.Single(Planted());
        Assert.Equal(1, _inventory.GetItemsCount("Torch"));

        // Puts the fire out. The next spot is 5.2 from the bonfire and about 9.7 from the torch,
        // so distance would allow planting and only the dead fire prevents it.
        _level.Health.TakeDamage(_level.Health.CurrentHealth);
        StandAt(0f, 5.2f);
        Assert.Single(Planted());
        Assert.Equal(1, _inventory.GetItemsCount("Torch"));

        _level.Health.Healing(10f);
        // The fire burns again, so now the empty inventory is the only obstacle. Both changes come
        // before the next frame; with a frame between them the player, still at 5.2, would plant.
        _inventory.TryRemoveItem("Torch", 1);
        StandAt(0f, 5.3f);
        Assert.Single(Planted());
        Assert.Empty(_audio.CallsOf(AudioCallKind.Play, PlantSound));
    }

    [Fact]
    public void The_torch_that_lights_the_last_bonfire_wins_before_its_sound_and_cannot_be_taken_back()
    {
        Start(torches: 1, unlit: new Vector3(10f, 0f, 0f));
        // Starts at -1 so that a win that is never announced cannot pass for a win with no sounds
        // played.
        var soundsAtWin = -1;
        Level.WinEvent += () => soundsAtWin = _audio.CallsOf(AudioCallKind.Play, PlantSound).Count();

        // The torch lands 4.8 from the last unlit bonfire, so this single frame plants, lights and
        // wins.
        StandAt(5.2f);

        Assert.Equal(0, soundsAtWin);
        Assert.Single(_audio.CallsOf(AudioCallKind.Play, PlantSound));
        Assert.True(_level.Unlit[0].enabled);

        // Lighting the bonfire fixed the torch in place, so the click must neither destroy it nor
        // refill the inventory.
        _button.onClick.Invoke();
        _host.RunFrame(Frame);
        Assert.Single(Planted());
        Assert.False(Planted()[0].IsDestroyed);
        Assert.Equal(0, _inventory.GetItemsCount("Torch"));
    }

    [Fact]
    public void Three_torches_come_back_newest_first_and_a_fourth_click_changes_nothing()
    {
        Start(torches: 3, unlit: new Vector3(40f, 0f, 0f));
        StandAt(5f);
        StandAt(10f);
        StandAt(15f);
        var torches = Planted();
        Assert.Equal(3, torches.Length);
        Assert.Equal(0, _inventory.GetItemsCount("Torch"));
        // 30 from the nearest member, so the spawner does not plant the returned torches again
        // during the frames below.
        StandAt(0f, -30f);

        for (var i = 2; i >= 0; i--)
        {
            _button.onClick.Invoke();
            // The check for destruction comes after a frame because destroyed objects go at the
            // end of it.
            _host.RunFrame(Frame);
            Assert.True(torches[i].IsDestroyed);
            Assert.All(torches[..i], t => Assert.False(t.IsDestroyed));
            // With i running 2, 1, 0 the inventory holds 1, 2 and then 3 torches.
            Assert.Equal(3 - i, _inventory.GetItemsCount("Torch"));
        }

        _button.onClick.Invoke();
        _host.RunFrame(Frame);
        Assert.Equal(3, _inventory.GetItemsCount("Torch"));
        Assert.Equal([_level.Start], _level.System.connectedMembers);
    }

    [Fact]
    public void A_player_whose_level_is_being_replaced_plants_nothing_in_the_next_levels_network()
    {
        Start(torches: 2);
        var oldLevel = new GameObject("Old Level");
        // Makes the player part of what is destroyed below, so it is on its way out while its last
        // frame runs.
        _player.SetParent(oldLevel.transform);
        _player.position = new Vector3(0f, 0f, -2f);
        _host.RunFrame(Frame);

        // The retry: the next level is created and the old one goes at the end of this frame.
        EngineObject.Destroy(oldLevel);
        EngineObject.Destroy(_level.Root);
        var next = FireLevel.Create();
        // In the ring of the next level's bonfire, with two torches in hand and a fire at 50: only
        // the player's pending destruction stands against planting.
        _player.position = new Vector3(0f, 0f, 5.2f);
        _host.RunFrame(Frame);

        Assert.Equal([next.Start], next.System.connectedMembers);
        Assert.False(next.System.TryDisconnectLastTorch(out _));
    }

    [Fact]
    public void A_torch_taken_back_while_standing_in_the_ring_is_planted_again_on_the_next_frame()
    {
        Start(torches: 1);
        StandAt(5.25f);
        var first = Assert.Single(Planted());

        _button.onClick.Invoke();
        // The click refunds the torch at once, before any frame runs. The bonfire at 5.25 is then
        // the nearest member again, so the next frame plants anew.
        Assert.Equal(1, _inventory.GetItemsCount("Torch"));
        _host.RunFrame(Frame);

        var second = Assert.Single(Planted());
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, _inventory.GetItemsCount("Torch"));
    }

    [Theory]
    [InlineData(2.45f, 1f, 5.5f)] // walking out: the torch stands where the path leaves the ring
    [InlineData(8.1f, -1f, 5f)] // walking in: where the path passes the ring's inner edge
    public void A_slow_frame_that_steps_over_the_ring_still_plants_on_it(float from, float direction, float plantedAt)
    {
        // Four frames a second at 5 units a second; a frame steps the physics by 0.16 s at the most, so the player
        // walks 0.8 units a frame, more than the ring is wide: 4.85 from the bonfire, then 5.65 (or 5.7, then 4.9).
        Start(torches: 2);
        // Without gravity or drag, the velocity set in each frame alone decides how far the player
        // goes.
        var body = _player.gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.drag = 0f;
        // This jump into place is not a walk either; the case from 8.1 crosses the ring here and
        // must not spend a torch.
        _player.position = new Vector3(from, 0f, 0f);
        _host.RunFrame(Frame);
        for (var frame = 0; frame < 4; frame++)
        {
            // Walking out, the frames end at 3.25, 4.05, 4.85 and 5.65; walking in, at 7.3, 6.5,
            // 5.7 and 4.9.
            body.velocity = new Vector3(5f * direction, 0f, 0f);
            _host.RunFrame(0.25f);
            var d = _player.position.X;
            // Guards the test itself: if a frame ended inside the ring, the torch could be planted
            // there and the path across would go untested.
            Assert.False(d is >= 5f and <= 5.5f, $"the walk stopped in the ring at {d}");
        }

        var torch = Assert.Single(Planted());
        Assert.Equal(plantedAt, torch.transform.position.X, 3);
        Assert.Equal(0f, torch.transform.position.Z, 3);
        Assert.Equal(1, _inventory.GetItemsCount("Torch"));
    }

    [Fact]
    public void A_player_put_down_across_the_ring_plants_nothing_on_the_way()
    {
        // Not a walk: the body stands still, the test moves it.
        Start(torches: 1);
        _player.gameObject.AddComponent<Rigidbody>().useGravity = false;
        // The stops at 2, 8 and 4 all lie outside the ring, while the jumps between them cross it
        // once outwards and once inwards.
        StandAt(2f);
        StandAt(8f);
        StandAt(4f);

        Assert.Empty(Planted());
    }
}
