namespace Noctaris.Effects.Wind;

/// <summary>One kind of radial blast: its reach, its strength at the centre and the speed of its front.</summary>
[Serializable]
public sealed class WindSetup
{
    /// <summary>Reach of the blast in world units.</summary>
    public float _Radius;

    /// <summary>Strength at the centre; 1 gives a full push.</summary>
    public float _Strength;

    /// <summary>Speed in world units per second at which the front travels outwards.</summary>
    public float _WaveSpeed;
}
