/*
 * Checks that level files turn into working levels, from parsed data up to play. The first tests
 * stay with data: they read levels, pass them to LevelTemplateBuilder or ForestLayout and inspect
 * the result without running a frame. The later ones build the start-up scene, step _host with a
 * key held down and look where the player ends up. xUnit makes a new instance of the class for
 * each test case, so each gets its own host, disposed afterwards.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Prefabs;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Content.Tests.Levels;

public sealed class LevelTemplateTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static LevelFile First() => LevelCatalog.Shipped().Levels[0].Level;

    [Fact]
    public void Every_shipped_level_becomes_a_template_with_everything_in_place()
    {
        var prefabs = new GamePrefabs();
        foreach (var (file, level) in LevelCatalog.Shipped().Levels)
        {
            var template = LevelTemplateBuilder.Build(level, prefabs);
            var root = template.gameObject;
            Assert.True(root.IsTemplate, file);
            Assert.NotNull(template.playerHealth);
            Assert.Equal(level.player.health.Start, template.playerHealth.CurrentHealth);
            // Counts health components whose object carries the Tree tag, so a tagged object
            // without health adds nothing; inactive ones count as well.
            var trees = root.GetComponentsInChildren<HealthComponent>(includeInactive: true)
                .Count(h => h.gameObject.CompareTag("Tree"));
            Assert.True(trees >= 36, $"{file}: only {trees} trees");
            Assert.Single(root.GetComponentsInChildren<Game.Scripts.Fire.FireSystem>(includeInactive: true));
        }
    }

    [Fact]
    public void The_camera_rig_follows_the_player_and_its_fog_camera_sees_through_the_main_cameras_lens()
    {
        var json = """
            { "player": { "position": [2, 3] }, "camera": { "heading": 30, "fieldOfView": 52, "near": 0.7, "far": 95 },
              "fire": {}, "bonfires": [ { "position": [0, 4], "lit": true }, { "position": [0, 14], "lit": false } ] }
            """;
        // Read returns its problems as a list; an empty one is what permits the file! below.
        Assert.Empty(LevelFileReader.Read("lens.json", json, out var file));
        var root = LevelTemplateBuilder.Build(file!, new GamePrefabs()).gameObject;

        var player = root.GetComponentInChildren<SimplePlayerController>(includeInactive: true)!.transform;
        var rig = root.GetComponentInChildren<TargetFollower>(includeInactive: true)!;
        Assert.Same(player, rig.target);
        var cameras = rig.GetComponentsInChildren<Camera>(includeInactive: true);
        Assert.Equal(2, cameras.Length);
        // Exactly one of the two cameras may carry the main tag; the fog camera is the other, and
        // both go through the lens check.
        var main = Assert.Single(cameras, c => c.CompareTag(Camera.MainCameraTag));
        Assert.Same(player, main.GetComponent<OccluderFade>()!.target);
        foreach (var camera in cameras)
        {
            // Tuples compare without tolerance, so 0.7 has to reach both cameras as the very float
            // the literal gives.
            Assert.Equal((52f, 0.7f, 95f), (camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane));
        }
    }

    [Fact]
    public void Scattered_forest_keeps_clear_of_the_start_and_the_bonfires_and_is_the_same_every_time()
    {
        var level = First();
        var first = ForestLayout.Place(level);
        var second = ForestLayout.Place(level);
        // Compared spot by spot, so the same trees in another order would fail too.
        Assert.Equal(first, second);
        var start = new Vector2(level.player.position[0], level.player.position[1]);
        // The level's own trees come first in the result and are not held to the clearance; the
        // scattered ones follow them.
        foreach (var spot in first.Skip(level.trees.Length))
        {
            Assert.True(Vector2.Distance(start, new Vector2(spot.X, spot.Z)) >= 4.5f);
            foreach (var b in level.bonfires)
            {
                Assert.True(Vector2.Distance(new Vector2(b.position[0], b.position[1]), new Vector2(spot.X, spot.Z)) >= 4.5f);
            }
        }
    }

    [Fact]
    public void Scattered_trees_never_stand_on_the_start_or_a_bonfire_even_without_a_clearing()
    {
        // The forest covers the whole 12 by 12 ground, start and both bonfires included, and asks
        // for 400 trees with no clearing, so only the sizes of trunk, player and fire are left to
        // keep a tree off those places.
        var json = """
            {
              "ground": { "size": [12, 12] },
              "player": { "position": [0, 0] },
              "fire": {},
              "bonfires": [ { "position": [3, 3], "lit": true }, { "position": [-3, -3], "lit": false } ],
              "forests": [ { "area": [-6, -6, 6, 6], "count": 400, "spacing": 0.5, "clearing": 0, "kinds": ["oak"], "scale": [2, 2] } ]
            }
            """;
        Assert.Empty(LevelFileReader.Read("dense.json", json, out var level));
        var spots = ForestLayout.Place(level!);
        // An empty layout would otherwise pass the loop below without a single check.
        Assert.NotEmpty(spots);
        foreach (var spot in spots)
        {
            // An oak's trunk at size 2 is 0.64 across the middle; the player is 0.35 and a bonfire 0.85.
            Assert.True(new Vector2(spot.X, spot.Z).Length() >= 0.64f + 0.35f, $"tree on the start at {spot}");
            // The two radii add up to 1.49: a tree at (3, 4.4) is 1.4 from the fire and fails, one
            // at (3, 4.5) is 1.5 away and passes.
            Assert.True(Vector2.Distance(new Vector2(3f, 3f), new Vector2(spot.X, spot.Z)) >= 0.64f + 0.85f, $"tree in the bonfire at {spot}");
        }
    }

    [Fact]
    public void Started_game_plays_the_first_level_the_player_runs_and_the_camera_follows()
    {
        var level = StartedGame.FirstLevel(_host, frames: 3);
        var player = level.playerHealth!.transform;
        var rig = level.GetComponentInChildren<TargetFollower>()!.transform;
        // Vector3 is a struct, so this keeps the old position while the player moves.
        var start = player.position;

        _host.Input.SetKey(Key.D, true);
        _host.RunSeconds(1f);
        _host.Input.SetKey(Key.D, false);

        Assert.True(player.position.X - start.X > 3f, $"moved to {player.position}");
        Assert.InRange(player.position.Y, -0.05f, 0.2f);
        // Exact equality: after the last frame the rig may not lag behind the player at all.
        Assert.Equal(player.position, rig.position);
        Assert.NotNull(Camera.main);
        // The forward vector has length 1, so -0.6 means looking down by more than about 37
        // degrees.
        Assert.True(Camera.main!.transform.forward.Y < -0.6f);
    }

    [Fact]
    public void The_player_cannot_walk_through_a_tree()
    {
        var level = StartedGame.FirstLevel(_host);
        var player = level.playerHealth!.GetComponent<Rigidbody>()!;

        // The hand-placed pine at (4, -2) stands right of the start at (0, -3): walk at it.
        player.position = new Vector3(1.5f, 0f, -2f);
        _host.RunFrame(1f / 60f);
        _host.Input.SetKey(Key.D, true);
        // At the 3 units a second the running test demands, 1.5 seconds from x = 1.5 would end at
        // x = 6, well past the trunk at 4.
        _host.RunSeconds(1.5f);
        Assert.True(player.position.X < 4f - 0.3f, $"walked into the trunk: {player.position}");
    }

    /// <summary>
    /// One case meets the log at its middle, the other 0.3 short of its end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    public void A_fallen_log_blocks_the_player_along_its_whole_length(float alongLog)
    {
        // The log lies along x (turned 90 degrees), from -1.1 to 1.1, at z = 3; the player runs up at it.
        var path = Path.Combine(Path.GetTempPath(), "ll-log-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, $$"""
            {
              "player": { "position": [{{alongLog}}, 0] },
              "fire": {},
              "bonfires": [ { "position": [10, -10], "lit": true }, { "position": [10, 0], "lit": false } ],
              "decorations": [ { "kind": "log", "position": [0, 3], "rotation": 90 } ]
            }
            """);
        // The file is gone before the first frame runs, so FromFile and Build must have taken all
        // they need from it; finally removes it even when the build fails.
        try
        {
            Assert.True(StartupScene.Build(LevelCatalog.FromFile(path)));
        }
        finally
        {
            File.Delete(path);
        }

        _host.RunFrames(2);
        var player = EngineObject.FindFirstObjectByType<Manager>()!.CurrentLevel!.playerHealth!.transform;
        _host.Input.SetKey(Key.W, true);
        _host.RunSeconds(1.5f);
        Assert.True(player.position.Z < 3f, $"ran through the log to {player.position}");
    }
}
