using Noctaris.Engine.Rendering;

namespace Noctaris.Engine.Particles;

/// <summary>
/// How the backend draws a system's particles. Drawing only: a system with rendering off still simulates
/// (gameplay reads particles).
/// </summary>
[Serializable]
public sealed class ParticleRenderSettings
{
    /// <summary>Off, the particles are not drawn (they still simulate).</summary>
    public bool Enabled = true;

    /// <summary>Null draws with the backend's default particle material.</summary>
    public Material? Material;

    /// <summary>Quads face the camera; off, they lie in the system's local xy plane.</summary>
    public bool Billboard = true;
}
