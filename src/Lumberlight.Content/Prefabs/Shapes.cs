using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>Small helpers for building low-poly models out of primitives.</summary>
internal static class Shapes
{
    public static MeshPart Part(Mesh mesh, Vector3 position, Color tint, float yawDegrees = 0f, Vector3? scale = null, float pitchDegrees = 0f, float rollDegrees = 0f) =>
        MeshPart.At(mesh, position, Rotations.Euler(pitchDegrees, yawDegrees, rollDegrees), scale ?? Vector3.One, tint);

    /// <summary>Gently varies the vertex colours so flat faces read as surfaces in the dark.</summary>
    public static Mesh Speckle(Mesh mesh, int seed, float amount = 0.12f)
    {
        var random = new RandomSource(seed);
        var colors = mesh.colors;
        for (var i = 0; i < colors.Length; i++)
        {
            var k = 1f + random.Range(-amount, amount);
            var c = colors[i];
            colors[i] = new Color(c.r * k, c.g * k, c.b * k, c.a);
        }

        mesh.MarkColorsChanged();
        return mesh;
    }
}
