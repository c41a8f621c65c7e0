using System.Numerics;
using Game.Scripts;
using Game.Scripts.Fire;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Benchmarks.Frame;

/// <summary>
/// A shipped level as the game runs it headless, made as heavy as play makes it: the fire network grown to
/// <see cref="Members"/> members (torches planted around the starting fire, none near an unlit bonfire), every
/// fog cell seen (the fog camera pulled far back), sound on with the game's own bank on a silent backend,
/// and the player running in circles in the light (footsteps) while chops and plantings sound. Or, for the
/// reference, an empty host.
/// </summary>
internal sealed class FrameScene : IDisposable
{
    public const int Members = 60;
    public const float Step = 1f / 60f;

    private const int WarmUpFrames = 1800;
    private const float TorchSpacing = 5.25f;
    private const float CircleSeconds = 1.5f;

    private readonly CountingAudioBackend _audio = new();
    private int _frame;

    private FrameScene(string? levelFile, bool allFogSeen)
    {
        JobSystem.Start(JobSystem.DefaultWorkerCount, pinCallingThread: true);
        Host = new GameHost(new GameHostOptions { Seed = 1, SoundBank = Lumberlight.Content.Sounds.SoundBankBuilder.Build(), AudioBackend = _audio });
        if (levelFile is null)
        {
            return;
        }

        var catalog = LevelCatalog.Shipped();
        var index = IndexOf(catalog, levelFile);
        Game.Scripts.LevelManager.LevelManager.StartLevelOverride = index;
        if (!StartupScene.Build(catalog))
        {
            throw new InvalidOperationException("The level catalogue has no playable level.");
        }

        // The initialiser reads the stored settings, which a fresh host does not have: sound and music on.
        Host.RunFrame(Step);
        GameSettings.SoundVolume = 1f;
        GameSettings.MusicVolume = 1f;
        Host.RunFrame(Step);

        var fire = FireSystem.Instance ?? throw new InvalidOperationException("The level has no fire system.");
        var player = EngineObject.FindFirstObjectByType<SimplePlayerController>() ?? throw new InvalidOperationException("The level has no player.");
        GrowNetwork(fire, player);
        new GameObject("Sound Cues").AddComponent<SoundCues>().fire = fire.HealthComponent;
        if (allFogSeen)
        {
            ShowAllFog();
        }

        // Into the steady state: the new torches started, the fog's buffers, the sound timers and the
        // particle buffers grown (the flames' particle counts wander for a while before they reach their most).
        for (var i = 0; i < WarmUpFrames; i++)
        {
            RunFrame();
        }

        var cells = EngineObject.FindObjectsByType<FogCell>().Count;
        Description = $"{catalog.Levels[index].Level.name}: {fire.connectedMembers.Count} fire members, {FogOfWar.Revealers.Count} revealers, "
            + $"{FogOfWar.VisibleCells.Count} of {cells} fog cells seen ({FogOfWar.LastComputedCells} computed, the rest dark), {EngineObject.FindObjectsByType<ForestTree>().Count} trees, "
            + $"steps {_audio.Plays("event:/Step")}, chops {_audio.Plays("event:/Chop1") + _audio.Plays("event:/Chop2")}, torches {_audio.Plays("event:/Torch")} in " + WarmUpFrames + " frames, "
            + $"player health {player.GetComponent<Game.Scripts.Health.HealthComponent>()?.CurrentHealth:F0}";
        if (fire.connectedMembers.Count != Members || (allFogSeen && FogOfWar.VisibleCells.Count != cells) || _audio.Plays("event:/Step") == 0)
        {
            throw new InvalidOperationException("The frame is not the one to measure: " + Description);
        }
    }

    public GameHost Host { get; }

    public string Description { get; } = "an empty host";

    /// <summary>The largest shipped level: the most fog cells, and of those the most trees.</summary>
    public static string LargestLevel()
    {
        var catalog = LevelCatalog.Shipped();
        return catalog.Levels
            .OrderByDescending(l => (long)l.Level.fog.cells[0] * l.Level.fog.cells[1])
            .ThenByDescending(l => l.Level.trees.Length + l.Level.forests.Sum(f => f.count))
            .First().File;
    }

    public static FrameScene Level(string file, bool allFogSeen) => new(file, allFogSeen);

    public static FrameScene Empty() => new(null, false);

    /// <summary>One frame: the stick turned a little further round the circle, then the host's frame.</summary>
    public void RunFrame()
    {
        var angle = ++_frame * Step * MathF.Tau / CircleSeconds;
        Host.Input.SetGamepadAxis(GamepadAxis.LeftX, MathF.Cos(angle));
        Host.Input.SetGamepadAxis(GamepadAxis.LeftY, MathF.Sin(angle));
        Host.RunFrame(Step);
    }

    public void Dispose()
    {
        Host.Dispose();
        JobSystem.Shutdown();
    }

    private static int IndexOf(LevelCatalog catalog, string file)
    {
        for (var i = 0; i < catalog.Levels.Count; i++)
        {
            if (catalog.Levels[i].File == file)
            {
                return i;
            }
        }

        throw new ArgumentException("No shipped level file " + file, nameof(file));
    }

    /// <summary>
    /// Plants torches as the player's torch spawner does, on a triangular lattice spaced like a walked chain
    /// around the first member, nearest first; never near an unlit bonfire (it would light) or where the player runs.
    /// The player's own torches are taken away, so running through the ring plants nothing more.
    /// </summary>
    private static void GrowNetwork(FireSystem fire, SimplePlayerController player)
    {
        var spawner = player.GetComponent<TorchSpawner>() ?? throw new InvalidOperationException("The player has no torch spawner.");
        var inventory = spawner.inventory!;
        inventory.TryRemoveItem("Torch", inventory.GetItemsCount("Torch"));
        var centre = fire.connectedMembers[0].transform.position;
        var start = player.transform.position;
        var points = new List<Vector3>();
        for (var i = -12; i <= 12; i++)
        {
            for (var j = -12; j <= 12; j++)
            {
                var p = centre + new Vector3(TorchSpacing * (i + (j * 0.5f)), 0f, TorchSpacing * j * 0.8660254f);
                var clear = Flat(p - start) > 4f && (i, j) != (0, 0);
                foreach (var b in fire.inactiveBonfires)
                {
                    clear &= Flat(p - b.transform.position) > TorchSpawner.MaxSpawnRadius + 1f;
                }

                if (clear)
                {
                    points.Add(p);
                }
            }
        }

        points.Sort((a, b) => Flat(a - centre).CompareTo(Flat(b - centre)));
        foreach (var p in points)
        {
            if (fire.connectedMembers.Count >= Members)
            {
                break;
            }

            var nearest = fire.SearchNearestMember(p)!;
            var torch = EngineObject.Instantiate(spawner.torchTemplate!, p, Quaternion.Identity, spawner.fireParent?.transform);
            fire.ConnectNewTorch(torch, nearest);
            fire.TryConnectBonfire(TorchSpawner.MaxSpawnRadius, torch);
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    /// <summary>Pulls the fog camera back along its view until it sees the whole grid (the main camera keeps its view).</summary>
    private void ShowAllFog()
    {
        var main = Camera.main!;
        var fogCamera = main.transform.GetChild(0).GetComponent<Camera>()!;
        var cells = EngineObject.FindObjectsByType<FogCell>().Count;
        fogCamera.farClipPlane = 5000f;
        for (var back = 50f; back < 2000f && FogOfWar.VisibleCells.Count < cells; back *= 1.5f)
        {
            fogCamera.transform.localPosition = new Vector3(0f, 0f, -back);
            RunFrame();
            RunFrame();
        }
    }
}
