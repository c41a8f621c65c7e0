using System.Numerics;
using Game.Scripts.Fire;
using Game.Scripts.Inventory;
using Game.Scripts.LevelManager;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Engine;
using Manager = Game.Scripts.LevelManager.LevelManager;
using RlColor = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>
/// The fire network as a player sees it in a real window: a bonfire pulling in wood, a chain of torches
/// through the fog and the moment a cold bonfire lights. Set LUMBERLIGHT_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class FireShowTests(ShowWindow window) : IClassFixture<ShowWindow>, IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameHost _host = new();
    private readonly string? _shots = Environment.GetEnvironmentVariable("LUMBERLIGHT_SHOTS");

    public void Dispose() => _host.Dispose();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Firelight on screen: bright, warm pixels.
    private static int Flames(RlColor[] pixels) => pixels.Count(p => p.R > 200 && p.G > 90 && p.B < 110 && p.R > p.B + 120);

    private string? Shot(string name) => _shots is null ? null : Path.Combine(_shots, name);

    private Level Start(int levelIndex)
    {
        Manager.StartLevelOverride = levelIndex;
        Assert.True(StartupScene.Build(LevelCatalog.Shipped()));
        _host.RunFrames(3);
        return EngineObject.FindFirstObjectByType<Manager>()!.CurrentLevel!;
    }

    /// <summary>Runs (undrawn) towards <paramref name="goal"/> until <paramref name="done"/> or the time is up.</summary>
    private void RunTowards(Transform player, Vector2 goal, Func<bool> done, float seconds = 30f)
    {
        var stick = new StickFinger(_host);
        for (var t = 0f; t < seconds && !done(); t += Frame)
        {
            stick.Push(goal - Flat(player.position));
            _host.RunFrame(Frame);
        }

        stick.Release();
    }

    [DisplayFact]
    public void A_bonfire_pulls_in_the_wood_the_player_brings()
    {
        var level = Start(0);
        var player = level.playerHealth!.transform;
        var inventory = player.GetComponent<Inventory>()!;
        var bonfire = FireSystem.Instance!.activeBonfires[0];

        // The player walks round to the bonfire's side with wood in hand; the first piece goes at once.
        RunTowards(player, Flat(bonfire.transform.position) + new Vector2(2.9f, 0f), () => false, 1.2f);
        _host.RunFrames(20);
        inventory.AddItem("Wood", 8);
        _host.RunFrames(2);
        Assert.Equal(7, inventory.GetItemsCount("Wood"));
        var wood = EngineObject.FindObjectsByType<InventoryResource>().Single(w => w.curveMotion!.IsMoving);
        var from = Flat(player.position);
        for (var i = 0; i < 60 && Vector2.Distance(Flat(wood.transform.position), from) < 2.2f; i++)
        {
            _host.RunFrame(Frame);
        }

        Assert.True(wood.curveMotion!.IsMoving);
        Assert.True(wood.transform.position.Y > 0.3f, $"the wood is not in the air: {wood.transform.position}");
        var fed = window.Frame(_host, Shot("bonfire-fed.png"));
        Assert.True(Flames(fed) > 200, $"only {Flames(fed)} firelit pixels");
    }

    [DisplayFact]
    public void A_chain_of_torches_reaches_through_the_fog_and_lights_a_cold_bonfire()
    {
        // The first level's farthest cold bonfire: four torches away from the burning one.
        var level = Start(0);
        var player = level.playerHealth!.transform;
        var fire = FireSystem.Instance!;
        var start = fire.activeBonfires[0];
        var target = fire.inactiveBonfires.OrderByDescending(b => Vector3.Distance(b.transform.position, start.transform.position)).First();
        var towards = Flat(target.transform.position - start.transform.position);
        var side = Vector2.Normalize(new Vector2(-towards.Y, towards.X));
        var goal = Flat(target.transform.position) + (side * 2.5f);

        RunTowards(player, goal, () => fire.connectedMembers.OfType<Torch>().Count() >= 3 || target.enabled);
        _host.RunFrames(40);
        Assert.Equal(3, fire.connectedMembers.OfType<Torch>().Count());

        // Seen from higher up than in play, so the whole chain is in the picture.
        var rig = level.GetComponentInChildren<Game.Scripts.TargetFollower>()!.gameObject;
        Lumberlight.Content.Prefabs.CameraRigPrefab.Aim(rig, player, new CameraSection { distance = 30f, pitch = 64f, far = 200f });
        var chain = window.Frame(_host, Shot("torch-chain.png"));
        Assert.True(Flames(chain) > 100, $"only {Flames(chain)} firelit pixels");

        // On until the cold bonfire lights; the sparks of the new connection are in the air.
        RunTowards(player, goal, () => target.enabled);
        Assert.True(target.enabled, $"the bonfire at {target.transform.position} never lit; the player stands at {player.position}");
        _host.RunFrames(45);
        var lit = window.Frame(_host, Shot("bonfire-lights.png"));
        Assert.True(Flames(lit) > 200, $"only {Flames(lit)} firelit pixels");
    }
}
