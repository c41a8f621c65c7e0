using System.Numerics;

namespace Lumberlight.Engine.Particles;

/// <summary>One live particle, in world space. The shell draws it as a billboard of <see cref="size"/> and <see cref="color"/>.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Current diameter in world units.</summary>
    public float size;

    /// <summary>Current colour: start colour × colour over life.</summary>
    public Color color;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
}
