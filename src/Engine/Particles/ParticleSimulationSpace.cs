namespace Noctaris.Engine.Particles;

/// <summary>Where live particles live: moving the system carries local particles along, not world ones.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local = 0,
    /// <summary>Particles stay where they were emitted in the world.</summary>
    World = 1,
}
