namespace Noctaris.Engine.Animation;

/// <summary>
/// Advances every enabled clip player and animator on an active object in the animation phase (after
/// per-frame hooks and routines, before late hooks), in the order they were enabled. Players join in
/// their enable step and leave in their disable step; one that joins during the phase starts next frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private IAnimatedComponent?[] _items = new IAnimatedComponent?[32];
    private int _count;
    private int _holes;
    private bool _iterating;

    /// <summary>Players and animators taking part.</summary>
    public int ActiveCount => _count - _holes;

    internal void Register(IAnimatedComponent item)
    {
        if (item.AnimationSlot >= 0) return;
        if (_count == _items.Length)
        {
            // Slots must not move while the phase walks the array.
            if (_iterating || _holes == 0) Array.Resize(ref _items, _items.Length * 2);
            else Compact();
        }
        _items[_count] = item;
        item.AnimationSlot = _count++;
    }

    internal void Unregister(IAnimatedComponent item)
    {
        int slot = item.AnimationSlot;
        if (slot < 0) return;
        if (slot < _count && ReferenceEquals(_items[slot], item))
        {
            _items[slot] = null;
            _holes++;
        }
        item.AnimationSlot = -1;
    }

    protected internal override void Animate()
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
                var item = _items[i];
                if (item is null) continue;
                try
                {
                    item.Animate(scaled, unscaled);
                }
                catch (Exception ex) when (ex is not ContainedFaultException && item is Component c)
                {
                    World.Fault(c, "Animate", ex);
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
            var item = _items[i];
            if (item is null) continue;
            _items[w] = item;
            item.AnimationSlot = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
