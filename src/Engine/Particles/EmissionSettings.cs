namespace Noctaris.Engine.Particles;

/// <summary>How a playing system emits by itself: a steady rate and bursts at times in each cycle.</summary>
[Serializable]
public sealed class EmissionSettings
{
    /// <summary>Off, the system emits only through <see cref="ParticleSystem.Emit(int)"/>.</summary>
    public bool Enabled = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime = 10f;

    /// <summary>Bursts in each cycle, in any order.</summary>
    public List<ParticleBurst> Bursts = new();

    /// <summary>
    /// Adds a burst of <paramref name="count"/> particles at <paramref name="time"/> seconds into each cycle; returns
    /// this for chaining.
    /// </summary>
    public EmissionSettings AddBurst(float time, int count)
    {
        Bursts.Add(new ParticleBurst(time, count));
        return this;
    }
}
