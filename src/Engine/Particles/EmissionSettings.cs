namespace Noctaris.Engine.Particles;

/// <summary>How a playing system emits by itself: a steady rate and bursts at times in each cycle.</summary>
[Serializable]
public sealed class EmissionSettings
{
    public bool Enabled = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    public EmissionSettings AddBurst(float time, int count)
    {
        Bursts.Add(new ParticleBurst(time, count));
        return this;
    }
}
