using System.Numerics;

namespace Lumberlight.Engine.Particles;

/// <summary>
/// Pulls the particles of the effects that list it towards its object: an acceleration of <see cref="strength"/>
/// units/s² within <see cref="range"/> of its centre, with optional <see cref="drag"/> there.
/// </summary>
public sealed class ParticleForceField : Component
{
    public float strength = 5f;

    /// <summary>Radius of influence; particles farther away feel nothing.</summary>
    public float range = 10f;

    /// <summary>Share of velocity lost per second inside the range, so particles settle at the centre.</summary>
    public float drag;

    /// <summary>Acceleration on a particle at <paramref name="position"/> moving with <paramref name="velocity"/>.</summary>
    public Vector3 AccelerationAt(Vector3 position, Vector3 velocity) => Acceleration(transform.position, range * range, strength, drag, position, velocity);

    internal static Vector3 Acceleration(Vector3 center, float rangeSquared, float strength, float drag, Vector3 position, Vector3 velocity)
    {
        var toCenter = center - position;
        var d2 = toCenter.LengthSquared();
        if (d2 > rangeSquared)
        {
            return Vector3.Zero;
        }

        var pull = d2 > 1e-12f ? toCenter * (strength / MathF.Sqrt(d2)) : Vector3.Zero;
        return pull - (velocity * drag);
    }
}
