namespace Noctaris.Engine.Particles;

/// <summary>Where live particles live: moving the system carries local particles along, not world ones.</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
