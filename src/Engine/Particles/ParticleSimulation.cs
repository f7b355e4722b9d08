namespace Noctaris.Engine.Particles;

/// <summary>
/// Steps every particle system enabled on an active object in the particle phase, in the order they were
/// enabled. Systems join in their enable step and leave in their disable step. Also the source of the
/// seeds systems with an automatic seed take at each play: one deterministic stream per world.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly DenseList<ParticleSystem> _items = new(static s => ref s._simulationSlot, DenseOrder.Joined);
    private uint _seedCounter;

    /// <summary>Systems taking part.</summary>
    public int ActiveCount => _items.MemberCount;

    /// <summary>Fills <paramref name="into"/> with the systems taking part (drawing walks this).</summary>
    public void GetSystems(List<ParticleSystem> into)
    {
        into.Clear();
        foreach (var s in _items.AsSpan())
            if (s is not null) into.Add(s);
    }

    /// <summary>The dense array behind the systems (holes are null), for walks without a list.</summary>
    public ReadOnlySpan<ParticleSystem?> Systems => _items.AsSpan();

    internal void Register(ParticleSystem system) => _items.Add(system);

    internal void Unregister(ParticleSystem system) => _items.Remove(system);

    /// <summary>The next automatic seed (a well-mixed function of a counter, so neighbouring plays differ).</summary>
    internal int NextSeed()
    {
        uint z = unchecked(++_seedCounter * 0x9E3779B9u);
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return unchecked((int)(z ^ (z >> 16)));
    }

    /// <summary>Steps every system by the frame's scaled or unscaled time, as each asks.</summary>
    protected internal override void Simulate()
    {
        _items.Apply();
        _items.ForEach(FrameDeltas, static (s, dt) => s.Simulate(dt.Scaled, dt.Unscaled), "Simulate");
    }

    /// <inheritdoc/>
    protected internal override void OnQuit() => _items.Clear();
}
