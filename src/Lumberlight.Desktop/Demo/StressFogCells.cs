/*
 * Puts a vertex colour load on the renderer by recomputing and marking each listed mesh every
 * frame. The owner fills the two lists; with no cells the update does nothing.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Desktop.Demo;

/// <summary>Writes new alphas into every fog cell's vertex colours each frame, as the fog job does.</summary>
internal sealed class StressFogCells : Component
{
    /// <summary>
    /// Parallel lists: centers[i] belongs to cells[i], so centers needs at least as many entries as
    /// cells.
    /// </summary>
    public List<Mesh> cells = [];
    public List<Vector3> centers = [];
    public Color color = new(0.05f, 0.06f, 0.1f);

    protected override void Update()
    {
        var t = Time.time;
        for (var c = 0; c < cells.Count; c++)
        {
            var mesh = cells[c];
            var center = centers[c];
            var vertices = mesh.vertices;
            var colors = mesh.colors;
            for (var i = 0; i < vertices.Length; i++)
            {
                    // Adding the centre gives the wave a shared position across cells, so it runs
                    // on over their borders instead of restarting in each one.
                    var v = vertices[i] + center;
                var wave = 0.5f + (0.5f * MathF.Sin((v.X * 0.9f) + (v.Z * 0.6f) + (t * 2f)));
                // The wave lies between 0 and 1, which keeps alpha between 0.35 and 0.95.
                colors[i] = color.WithAlpha(0.35f + (0.6f * wave));
            }

            mesh.MarkColorsChanged();
        }
    }
}
