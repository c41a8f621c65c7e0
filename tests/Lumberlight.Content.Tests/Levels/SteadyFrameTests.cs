using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;

namespace Lumberlight.Content.Tests.Levels;

public sealed class SteadyFrameTests : IDisposable
{
    // The game's own sounds, so that every effect has a length and its release really waits.
    private readonly GameHost _host = new(new GameHostOptions { SoundBank = Lumberlight.Content.Sounds.SoundBankBuilder.Build() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A level runs (physics, animation, camera, HUD), with the sound off and on: with it on, every footstep
    /// starts an effect whose release waits on a pooled timer. Standing, a frame allocates nothing; running,
    /// the physics library now and then makes room for the contacts of trees the player meets, well under a
    /// byte a frame.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1200)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1200)]
    public void A_frame_of_play_allocates_nothing_once_the_level_runs(bool running, bool sound, long budget)
    {
        Assert.True(StartupScene.Build(LevelCatalog.Shipped()));
        Game.Scripts.GameSettings.SoundVolume = sound ? 1f : 0f;

        // A lantern keeps the runner in light: leaving the fire's light drains health, and a bar whose
        // number changes writes a new text, which is no steady frame.
        _host.RunFrame(1f / 60f);
        var player = EngineObject.FindFirstObjectByType<Game.Scripts.SimplePlayerController>()!;
        new GameObject("Lantern", player.transform).AddComponent<Vetrik.FoW.FogRevealer>();
        _host.Input.SetKey(Key.W, running);
        _host.Input.SetKey(Key.D, running);
        _host.RunFrames(600);

        // The runtime gives a lock its wait event (56 bytes) the first time a thread has to block on it. On a
        // loaded machine a physics worker can be held up inside one of the physics library's locks while this
        // thread helps with the step, and that event is charged to this thread in whichever frame it happens.
        // So a run that went over while a lock was contended is run once more (each lock gets its event only
        // once); a frame that allocates by itself fails both runs. Only once: from about fifty seconds in, the
        // level's frames are no longer steady ones.
        var allocated = 0L;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var contended = Monitor.LockContentionCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.RunFrames(1200);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated <= budget || Monitor.LockContentionCount == contended)
            {
                break;
            }
        }

        Assert.True(allocated <= budget, $"{allocated} bytes in 1200 frames");
    }

    /// <summary>
    /// The heaviest frame play makes: the largest level's fire network grown to sixty members and every fog cell
    /// seen (the fog camera pulled far back), the player running circles in the light with the sound on, chops and
    /// plantings sounding. Once the buffers have grown, a frame allocates nothing.
    /// </summary>
    [Fact]
    public void A_frame_with_sixty_fire_members_and_every_fog_cell_seen_allocates_nothing()
    {
        var catalog = LevelCatalog.Shipped();
        var largest = 0;
        for (var i = 1; i < catalog.Levels.Count; i++)
        {
            var (a, b) = (catalog.Levels[i].Level.fog.cells, catalog.Levels[largest].Level.fog.cells);
            largest = a[0] * a[1] > b[0] * b[1] ? i : largest;
        }

        Game.Scripts.LevelManager.LevelManager.StartLevelOverride = largest;
        Assert.True(StartupScene.Build(catalog));
        _host.RunFrame(1f / 60f);
        Game.Scripts.GameSettings.SoundVolume = 1f;
        _host.RunFrame(1f / 60f);
        var fire = Game.Scripts.Fire.FireSystem.Instance!;
        var player = EngineObject.FindFirstObjectByType<Game.Scripts.SimplePlayerController>()!;
        GrowNetwork(fire, player, 60);
        var fogCamera = Lumberlight.Engine.Rendering.Camera.main!.transform.GetChild(0).GetComponent<Lumberlight.Engine.Rendering.Camera>()!;
        fogCamera.farClipPlane = 5000f;
        var cells = EngineObject.FindObjectsByType<Vetrik.FoW.FogCell>().Count;
        for (var back = 50f; back < 2000f && Vetrik.FoW.FogOfWar.VisibleCells.Count < cells; back *= 1.5f)
        {
            fogCamera.transform.localPosition = new System.Numerics.Vector3(0f, 0f, -back);
            _host.RunFrames(2);
        }

        var frame = 0;
        void Frames(int n)
        {
            for (var end = frame + n; frame < end; frame++)
            {
                var angle = frame * MathF.Tau / 90f;
                _host.Input.SetGamepadAxis(GamepadAxis.LeftX, MathF.Cos(angle));
                _host.Input.SetGamepadAxis(GamepadAxis.LeftY, MathF.Sin(angle));
                if (frame % 30 == 0)
                {
                    Game.Scripts.SFX.SfxController.PlayRandomSfx(0.2f, Chops);
                }

                if (frame % 600 == 0)
                {
                    fire.HealthComponent!.Healing(100f);
                }

                _host.RunFrame(1f / 60f);
            }
        }

        Frames(1800);
        Assert.Equal(60, fire.connectedMembers.Count);
        Assert.Equal(cells, Vetrik.FoW.FogOfWar.VisibleCells.Count);

        // As above: a run that went over while a lock was contended is run once more.
        var allocated = 0L;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var contended = Monitor.LockContentionCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(1200);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0 || Monitor.LockContentionCount == contended)
            {
                break;
            }
        }

        Assert.True(allocated == 0, $"{allocated} bytes in 1200 frames");
    }

    private static readonly string[] Chops = ["event:/Chop1", "event:/Chop2"];

    /// <summary>Torches planted as the torch spawner plants them, on a lattice round the first member, none near a cold bonfire or the player.</summary>
    private static void GrowNetwork(Game.Scripts.Fire.FireSystem fire, Game.Scripts.SimplePlayerController player, int members)
    {
        var spawner = player.GetComponent<Game.Scripts.Fire.TorchSpawner>()!;
        spawner.inventory!.TryRemoveItem("Torch", spawner.inventory.GetItemsCount("Torch"));
        var centre = fire.connectedMembers[0].transform.position;
        var points = new List<System.Numerics.Vector3>();
        for (var i = -12; i <= 12; i++)
        {
            for (var j = -12; j <= 12; j++)
            {
                var p = centre + new System.Numerics.Vector3(5.25f * (i + (j * 0.5f)), 0f, 5.25f * j * 0.8660254f);
                var clear = Flat(p - player.transform.position) > 4f && (i, j) != (0, 0);
                foreach (var bonfire in fire.inactiveBonfires)
                {
                    clear &= Flat(p - bonfire.transform.position) > 6.5f;
                }

                if (clear)
                {
                    points.Add(p);
                }
            }
        }

        points.Sort((a, b) => Flat(a - centre).CompareTo(Flat(b - centre)));
        foreach (var p in points.Take(members - fire.connectedMembers.Count))
        {
            var torch = EngineObject.Instantiate(spawner.torchTemplate!, p, System.Numerics.Quaternion.Identity, spawner.fireParent?.transform);
            fire.ConnectNewTorch(torch, fire.SearchNearestMember(p)!);
        }
    }

    private static float Flat(System.Numerics.Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
}
