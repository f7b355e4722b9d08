namespace Noctaris.Engine.Particles;

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of the system.</summary>
[Serializable]
public struct ParticleBurst
{
    /// <summary>Seconds into each cycle.</summary>
    public float Time;
    /// <summary>Particles emitted at once.</summary>
    public int Count;

    /// <summary>
    /// A burst of <paramref name="count"/> particles <paramref name="time"/> seconds into each cycle.
    /// </summary>
    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
