namespace Zarvo.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's transform after they are emitted.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}
