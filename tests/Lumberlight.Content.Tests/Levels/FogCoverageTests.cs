/*
 * Casts the camera's four view corners onto the fog plane from each corner of the ground and
 * requires every hit to lie within the fog grid. One running game serves all levels: the
 * next-level button moves it on between passes, and the level file at the same index supplies the
 * sizes, so the two must stay in step. Ground and grid are both taken as centred on the origin,
 * which is why half sizes serve as bounds.
 */
using System.Numerics;
using Game.Scripts.GUI;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>The fog reaches past the level's edge as far as the camera looks, so the edge sinks into fog.</summary>
public sealed class FogCoverageTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void From_every_corner_of_every_level_the_camera_sees_only_fogged_ground_even_on_a_wide_screen()
    {
        var levels = LevelCatalog.Shipped().Levels;
        StartedGame.FirstLevel(_host, frames: 3);
        for (var n = 0; n < levels.Count; n++)
        {
            if (n > 0)
            {
                _host.RunFrame(1f / 60f, NextLevelButton.OnButtonClick);
                _host.RunFrames(3);
            }

            var (file, level) = levels[n];
            var hider = EngineObject.FindFirstObjectByType<FogHider>()!;
            var camera = Camera.main!;
            var offset = camera.transform.position - hider.Position;
            var rotation = camera.transform.rotation;
            // Tangent of half the view angle: degrees times pi over 360 halves and converts in one
            // go, so 60 degrees gives tan 30, about 0.577.
            var tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
            const float aspect = 21f / 9f;
            var halfX = level.fog.cells[0] * FogOfWar.FogGridBuilder.CellSize / 2f;
            var halfZ = level.fog.cells[1] * FogOfWar.FogGridBuilder.CellSize / 2f;
            var groundX = level.ground.size[0] / 2f;
            var groundZ = level.ground.size[1] / 2f;
            foreach (var (cx, cz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            {
                var eye = new Vector3(cx * groundX, 0f, cz * groundZ) + offset;
                foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
                {
                    var direction = Vector3.Transform(new Vector3(sx * tan * aspect, sy * tan, 1f), rotation);
                    // A ray must point down to meet the fog plane ahead of the eye; then the four
                    // hits outline all the ground seen, and checking them is enough.
                    Assert.True(direction.Y < 0f, file + ": the camera looks down");
                    var hit = eye + (direction * ((FogPrefabs.Height - eye.Y) / direction.Y));
                    Assert.True(MathF.Abs(hit.X) <= halfX && MathF.Abs(hit.Z) <= halfZ,
                        file + ": standing at corner (" + cx + ", " + cz + ") the camera sees " + hit + ", outside the fog grid of ±" + halfX + " × ±" + halfZ);
                }
            }
        }
    }
}
