namespace Lumberlight.Engine.Particles;

public enum ParticleSimulationSpace
{
    /// <summary>Live particles move along with the effect's object.</summary>
    Local,

    /// <summary>Live particles stay where they are in the world when the object moves.</summary>
    World,
}
