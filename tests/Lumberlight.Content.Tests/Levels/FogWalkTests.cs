using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>The fog while the player walks out of the bonfire's light: every cell on screen follows the lights.</summary>
public sealed class FogWalkTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.D)]
    [InlineData(Key.A)]
    public void Walking_out_of_the_light_every_seen_cell_shows_the_current_lights(Key key)
    {
        var level = StartedGame.FirstLevel(_host, frames: 4);
        var cells = level.GetComponentsInChildren<FogCell>();
        _host.Input.SetKey(key, true);
        for (var frame = 0; frame < 240; frame++)
        {
            _host.RunFrames(1);
            if (frame % 20 != 19)
            {
                continue;
            }

            foreach (var cell in cells)
            {
                var seen = cell.GetComponent<MeshRenderer>()!.isVisible;
                Assert.True(seen == FogOfWar.VisibleCells.Contains(cell), "frame " + frame + ": cell " + cell.transform.position + " seen " + seen);
            }
        }

        _host.Input.SetKey(key, false);
        // One more frame: the cells seen now were computed from this frame's lights (which the fires dim a
        // little within the frame, hence the tolerance; a cell left stale would be far off).
        var lights = FogOfWar.Revealers.ConvertAll(r => (r.Position, r.Radius, r.RevealForce));
        _host.RunFrames(1);
        foreach (var cell in FogOfWar.VisibleCells)
        {
            var vertices = cell.GetComponent<MeshFilter>()!.mesh!.vertices;
            for (var j = 0; j < vertices.Length; j++)
            {
                var v = vertices[j] + cell.transform.position;
                var expected = 1f;
                foreach (var (p, r, f) in lights)
                {
                    var dx = v.X - p.X;
                    var dy = v.Y - cell.transform.position.Y;
                    var dz = v.Z - p.Z;
                    var a = (((((dx * dx) + (dy * dy)) + (dz * dz)) / f) - 1f) / (r * r);
                    expected = expected < a ? expected : a;
                }

                Assert.Equal(expected, cell.Colors[j].a, 0.01f);
            }
        }
    }
}
