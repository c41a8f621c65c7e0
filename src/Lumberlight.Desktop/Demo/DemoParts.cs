/*
 * Assembles ready-to-use scene objects so that the scenes need not repeat the component wiring.
 * Both methods create a new object on each call and return it, or its effect, for the caller to
 * adjust further.
 */
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Desktop.Demo;

/// <summary>Pieces the demo and stress scenes are both made of.</summary>
internal static class DemoParts
{
    /// <summary>
    /// Mesh and material are assigned as shared, so many objects can use one pair, and a change to
    /// either shows on all of them.
    /// </summary>
    public static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A column of flame particles rising from <paramref name="position"/>.</summary>
    public static ParticleEffect Flames(Vector3 position, float rate, float radius)
    {
        var fire = new GameObject("Fire");
        fire.transform.position = position;
        var effect = fire.AddComponent<ParticleEffect>();
        // Lifetime times rate gives the steady particle count: at 60 per second about 78 are
        // alive.
        effect.startLifetime = 1.3f;
        effect.startSpeed = 1.7f;
        effect.startSize = 0.65f;
        // Particles shrink from 0.65 to 0.13 over their life while the gradient below takes alpha
        // to 0, so they do not vanish abruptly.
        effect.endSizeMultiplier = 0.2f;
        effect.rateOverTime = rate;
        effect.shapeRadius = radius;
        effect.startColor = new Color(1f, 0.75f, 0.3f);
        effect.colorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.2f, 0.05f, 0f));
        effect.simulationSpace = ParticleSimulationSpace.World;
        return effect;
    }
}
