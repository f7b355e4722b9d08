namespace Noctaris.Engine.Particles;

/// <summary>
/// Steps every particle system enabled on an active object in the particle phase, in the order they were
/// enabled. Systems join in their enable step and leave in their disable step. Also the source of the
/// seeds systems with an automatic seed take at each play: one deterministic stream per world.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private ParticleSystem?[] _items = new ParticleSystem?[32];
    private int _count;
    private int _holes;
    private bool _iterating;
    private uint _seedCounter;

    /// <summary>Systems taking part.</summary>
    public int ActiveCount => _count - _holes;

    /// <summary>Fills <paramref name="into"/> with the systems taking part (drawing walks this).</summary>
    public void GetSystems(List<ParticleSystem> into)
    {
        into.Clear();
        for (int i = 0; i < _count; i++)
        {
            var s = _items[i];
            if (s is not null) into.Add(s);
        }
    }

    /// <summary>The dense array behind the systems (holes are null), for walks without a list.</summary>
    internal ReadOnlySpan<ParticleSystem?> Systems => _items.AsSpan(0, _count);

    internal void Register(ParticleSystem system)
    {
        if (system._simulationSlot >= 0) return;
        if (_count == _items.Length)
        {
            // Slots must not move while the phase walks the array.
            if (_iterating || _holes == 0) Array.Resize(ref _items, _items.Length * 2);
            else Compact();
        }
        _items[_count] = system;
        system._simulationSlot = _count++;
    }

    internal void Unregister(ParticleSystem system)
    {
        int slot = system._simulationSlot;
        if (slot < 0) return;
        if (slot < _count && ReferenceEquals(_items[slot], system))
        {
            _items[slot] = null;
            _holes++;
        }
        system._simulationSlot = -1;
    }

    /// <summary>The next automatic seed (a well-mixed function of a counter, so neighbouring plays differ).</summary>
    internal int NextSeed()
    {
        uint z = unchecked(++_seedCounter * 0x9E3779B9u);
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return unchecked((int)(z ^ (z >> 16)));
    }

    protected internal override void Simulate()
    {
        if (_holes > 0) Compact();
        var time = World.Time;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        int n = _count;
        _iterating = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = _items[i];
                if (s is null) continue;
                try
                {
                    s.Simulate(scaled, unscaled);
                }
                catch (Exception ex) when (ex is not ContainedFaultException)
                {
                    World.Fault(s, "Simulate", ex);
                }
            }
        }
        finally
        {
            _iterating = false;
        }
    }

    protected internal override void OnQuit()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var s = _items[i];
            if (s is null) continue;
            _items[w] = s;
            s._simulationSlot = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
