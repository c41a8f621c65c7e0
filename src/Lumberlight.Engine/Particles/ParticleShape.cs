namespace Lumberlight.Engine.Particles;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of the shape radius, flying outwards (radius 0: from a point in every direction).</summary>
    Sphere,

    /// <summary>From a disc of the shape radius in the local x-z plane, flying up along local +y, spread by the shape angle.</summary>
    Cone,
}
