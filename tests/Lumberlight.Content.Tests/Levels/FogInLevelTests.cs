/*
 * Starts the game on a host and inspects the fog of the live level: its cells, the two cameras
 * that split the drawing, the lights, and what shows near the fire and away from it. The second
 * test replaces the level twenty times and checks the lists on FogOfWar, which are static and so
 * shared by one level after another. Both tests capture the log from before the start, so errors
 * raised while loading count as well.
 */
using System.Numerics;
using Game.Scripts.GUI;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>The fog as the shipped levels lay it: grid, colour, fog camera, lights and the player's hider.</summary>
public sealed class FogInLevelTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_level_is_covered_by_its_fog_grid_and_cleared_around_the_lit_bonfire_only()
    {
        using var log = new LogCapture();
        var level = StartedGame.FirstLevel(_host, frames: 4);

        var fog = level.GetComponentInChildren<FogOfWar>()!;
        Assert.Equal(FogPrefabs.Height, fog.transform.position.Y);
        var cells = fog.GetComponentsInChildren<FogCell>();
        Assert.Equal(22 * 22, cells.Length);
        Assert.All(cells, c => Assert.Equal(Layers.Fog, c.gameObject.layer));
        var tint = cells[0].GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor(Material.TintColorProperty);
        Assert.Equal(Color.FromHex("#2a3348f0"), tint);

        var main = Camera.main!;
        var fogCamera = main.transform.GetChild(0).GetComponent<Camera>()!;
        Assert.Equal(main.depth + 1f, fogCamera.depth);
        Assert.Equal(main.nearClipPlane, fogCamera.nearClipPlane);
        Assert.Equal(main.farClipPlane, fogCamera.farClipPlane);
        // The two cameras split the layers: the main one leaves the fog out, and the fog camera's
        // mask has only the fog bit set, so it draws nothing else.
        Assert.False(main.SeesLayer(Layers.Fog));
        Assert.Equal(1 << Layers.Fog, fogCamera.cullingMask);

        // One lit bonfire of four: one light in the fog, and the player beside it stands in light.
        Assert.Single(FogOfWar.Revealers);
        Assert.True(level.GetComponentInChildren<FogHider>()!.IsVisible);

        // The camera sees part of the grid; the cell under the lit bonfire (at the origin) is cleared.
        Assert.InRange(FogOfWar.VisibleCells.Count, 4, cells.Length - 1);
        var home = Array.Find(cells, c => MathF.Abs(c.transform.position.X - 3f) < 0.01f && MathF.Abs(c.transform.position.Z - 3f) < 0.01f)!;
        Assert.Contains(home, FogOfWar.VisibleCells);
        var light = FogOfWar.Revealers[0];
        var r2 = light.Radius * light.Radius;
        // Alpha is (d² / force - 1) / r². The first vertex lies on the light, so d² is 0; the last
        // is the far corner at (6, 6), where d² is 36 + 36 = 72 and the result is capped at 1.
        // With r 10 and force 1 that corner would get 0.71.
        Assert.Equal((0f - 1f) / r2, home.Colors[0].a);
        Assert.Equal(MathF.Min(1f, ((72f / light.RevealForce) - 1f) / r2), home.Colors[^1].a);
        // Spores show over the mushrooms by the fire and not over those out in the fog.
        var patches = level.GetComponentsInChildren<SwitchSceneObjectBehaviour>();
        Assert.NotEmpty(patches);
        foreach (var patch in patches)
        {
            var near = Vector2.Distance(new Vector2(patch.transform.position.X, patch.transform.position.Z), Vector2.Zero) < 4f;
            Assert.Equal(near, patch.go!.activeSelf);
        }

        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("Fog", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Twenty_level_replacements_in_a_row_leave_only_the_live_levels_cells_and_lights()
    {
        using var log = new LogCapture();
        StartedGame.FirstLevel(_host, frames: 3);
        var manager = EngineObject.FindFirstObjectByType<Manager>()!;
        for (var i = 0; i < 20; i++)
        {
            // Rounds 2, 5, 8, 11, 14 and 17 go on to the next level and the other fourteen reload,
            // so both ways of replacing a level follow each other.
            _host.RunFrame(1f / 60f, i % 3 == 2 ? NextLevelButton.OnButtonClick : ReloadLevelButton.OnButtonClick);
            _host.RunFrames(3);

            var level = manager.CurrentLevel!;
            // Assert.All passes on an empty list, so this makes sure there are cells to check.
            Assert.NotEmpty(FogOfWar.VisibleCells);
            Assert.All(FogOfWar.VisibleCells, c =>
            {
                Assert.False(c.IsDestroyed);
                Assert.True(c.IsInitialized);
                Assert.True(c.transform.IsChildOf(level.transform));
            });
            Assert.All(FogOfWar.Revealers, r => Assert.True(r.transform.IsChildOf(level.transform)));
        }

        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
